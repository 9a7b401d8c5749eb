/*
 * Fills an input snapshot from raylib's polled state and its queues each time Poll runs. Static
 * tables built once translate key codes in both directions: one is walked to read held keys, the
 * other looks up codes taken from the press queue. Mouse click counts come from ButtonEvents,
 * which collects them between polls. Both the queues and the counts are emptied by reading, so a
 * second poll in the same frame would miss those events.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Ringout.Engine.Input;

namespace Ringout.Desktop.Input;

/// <summary>
/// Reads the window's mouse, keyboard and first gamepad. The primary mouse button is the
/// primary touch; positions are turned into the engine's screen space (origin bottom-left).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private readonly StringBuilder typed = new();

    /// <summary>
    /// Must stay above FromRaylib: static initialisers run in textual order, and BuildReverseMap
    /// walks this array.
    /// </summary>
    private static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        };
        // These loops rely on consecutive values in both enums; with i = 2 the letter loop pairs
        // Key.C with KeyboardKey.C.
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.D0 + i, KeyboardKey.Zero + i));
        return map.ToArray();
    }

    // Raylib's key codes (up to 348) back to ours, for the queue of keys pressed this frame.
    private static readonly Key[] FromRaylib = BuildReverseMap();

    private static Key[] BuildReverseMap()
    {
        // Indexed by raylib code; unmapped slots keep the zero value of Key.
        var reverse = new Key[512];
        foreach (var (key, rl) in KeyMap) reverse[(int)rl] = key;
        return reverse;
    }

    /// <summary>The window height, to flip the pointer's y.</summary>
    public Func<int> ScreenHeight { get; set; } = Raylib.GetScreenHeight;

    private static void Append(StringBuilder to, Rune rune)
    {
        // A rune needs one or two UTF-16 units; U+1F600, for example, fills both.
        Span<char> units = stackalloc char[2];
        int n = rune.EncodeToUtf16(units);
        to.Append(units[..n]);
    }

    public void Poll(ref InputSnapshot s)
    {
        var m = Raylib.GetMousePosition();
        // Raylib measures y down from the top, so y = 100 in a 720-pixel window becomes 620.
        s.PointerPosition = new Vector2(m.X, ScreenHeight() - m.Y);
        s.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Taking the counts resets them. They stay zero when the handler is not installed, leaving
        // PointerHeld as the only button state.
        ButtonEvents.Take(out s.PointerPresses, out s.PointerReleases);
        s.Wheel = Raylib.GetMouseWheelMove();
        // Writes false as well as true, so a released key is cleared from the snapshot.
        foreach (var (key, rl) in KeyMap) s.KeysHeld.Set(key, Raylib.IsKeyDown(rl));
        // Keys tapped between two frames are only in the library's queue of presses.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < FromRaylib.Length && FromRaylib[k] != Key.None) s.KeysPressed.Set(FromRaylib[k], true);

        typed.Clear();
        // Zero marks an empty queue. Control characters below 32 are dropped, and TryCreate
        // rejects values that are not valid Unicode scalars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && Rune.TryCreate(c, out var rune)) Append(typed, rune);
        s.TypedText = typed.Length > 0 ? typed.ToString() : null;

        // Without a pad, the stick and pad buttons keep whatever values the caller passed in.
        s.PadConnected = Raylib.IsGamepadAvailable(0);
        if (s.PadConnected)
        {
            // Raylib reports stick-down as positive; negating y makes up positive, matching the
            // pointer's direction.
            s.LeftStick = new Vector2(
                Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
                -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            s.PadHeld.Set(PadButton.South, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
            s.PadHeld.Set(PadButton.East, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
            s.PadHeld.Set(PadButton.West, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
            s.PadHeld.Set(PadButton.North, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
            s.PadHeld.Set(PadButton.Start, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
            s.PadHeld.Set(PadButton.Select, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
            // Trigger1 is the upper shoulder button; the lower triggers are not read.
            s.PadHeld.Set(PadButton.LeftShoulder, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
            s.PadHeld.Set(PadButton.RightShoulder, Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
            s.PadHeld.Set(PadButton.DpadUp, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
            s.PadHeld.Set(PadButton.DpadDown, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
            s.PadHeld.Set(PadButton.DpadLeft, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
            s.PadHeld.Set(PadButton.DpadRight, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        }
    }
}
