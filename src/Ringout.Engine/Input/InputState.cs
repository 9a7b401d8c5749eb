using System.Numerics;

namespace Ringout.Engine.Input;

/// <summary>Keys the game and its hosts know about.</summary>
public enum Key
{
    None = 0,
    Escape, Enter, Space, Backspace, Tab, Delete, Left, Right, Up, Down, Home, End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Count,
}

/// <summary>Gamepad buttons in a neutral layout (south is the bottom face button).</summary>
public enum PadButton { South, East, West, North, Start, Select, LeftShoulder, RightShoulder, DpadUp, DpadDown, DpadLeft, DpadRight, Count }

/// <summary>
/// What an input source reports for one frame. The pointer is the primary touch: on the desktop
/// the primary mouse button. Positions are screen pixels with the origin bottom-left, y up.
/// </summary>
public struct InputSnapshot
{
    public Vector2 PointerPosition;
    public bool PointerHeld;

    /// <summary>Presses and releases the window system reported since the last poll. A quick tap
    /// can go down and up between two frames, leaving <see cref="PointerHeld"/> unchanged.</summary>
    public int PointerPresses;
    public int PointerReleases;

    /// <summary>Keys that went down since the last poll, even if already released again.</summary>
    public KeySet KeysPressed;

    public float Wheel;
    public KeySet KeysHeld;
    public Vector2 LeftStick;
    public bool PadConnected;
    public PadButtons PadHeld;
    public string? TypedText;
}

/// <summary>A fixed-size set of held keys; a value type so snapshots never allocate.</summary>
public struct KeySet
{
    private ulong lo, hi;

    public readonly bool Contains(Key k)
    {
        int i = (int)k;
        return i < 64 ? (lo & (1UL << i)) != 0 : (hi & (1UL << (i - 64))) != 0;
    }

    /// <summary>Any key at all.</summary>
    public readonly bool Any => (lo | hi) != 0;

    /// <summary>A key is here that was not in <paramref name="earlier"/>.</summary>
    public readonly bool AnyNewSince(KeySet earlier) => ((lo & ~earlier.lo) | (hi & ~earlier.hi)) != 0;

    public void Set(Key k, bool held)
    {
        int i = (int)k;
        if (i < 64)
        {
            if (held) lo |= 1UL << i; else lo &= ~(1UL << i);
        }
        else
        {
            if (held) hi |= 1UL << (i - 64); else hi &= ~(1UL << (i - 64));
        }
    }
}

/// <summary>Held pad buttons as bits.</summary>
public struct PadButtons
{
    private int bits;
    public readonly bool Contains(PadButton b) => (bits & (1 << (int)b)) != 0;

    /// <summary>A button is held here that was not in <paramref name="earlier"/>.</summary>
    public readonly bool AnyNewSince(PadButtons earlier) => (bits & ~earlier.bits) != 0;
    public void Set(PadButton b, bool held)
    {
        if (held) bits |= 1 << (int)b; else bits &= ~(1 << (int)b);
    }
}

/// <summary>The kind of device the player touched last; hints and the focus ring follow it.</summary>
public enum InputDevice { None, Pointer, Keyboard, Gamepad }

/// <summary>Where a frame's input comes from: the window, or a script in tests and the bot.</summary>
public interface IInputSource
{
    /// <summary>Fills this frame's state.</summary>
    void Poll(ref InputSnapshot snapshot);
}

/// <summary>
/// Input of the current frame with edges: pressed this frame, held, released this frame.
/// A consumer may take the back key so that it is handled once.
/// </summary>
public sealed class InputState
{
    private InputSnapshot now;
    private InputSnapshot before;

    /// <summary>The source polled at the start of every frame; none means no input.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>How far the stick must lean before it counts; smaller tilts are a resting stick.</summary>
    public const float StickDeadZone = 0.25f;

    public Vector2 PointerPosition => now.PointerPosition;
    public Vector2 PointerDelta => now.PointerPosition - before.PointerPosition;
    public bool PointerHeld => now.PointerHeld;

    /// <summary>The pointer went down this frame: held now and not before, or a press arrived
    /// between the frames (a tap that may already be released again).</summary>
    public bool PointerDown => (now.PointerHeld && !before.PointerHeld) || now.PointerPresses > 0;

    /// <summary>The pointer came up this frame: held before and not now, or pressed and let go
    /// again between the frames.</summary>
    public bool PointerUp => !now.PointerHeld && (before.PointerHeld || (now.PointerPresses > 0 && now.PointerReleases > 0));

    public float Wheel => now.Wheel;
    public string TypedText => now.TypedText ?? string.Empty;

    public bool GetKey(Key k) => now.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => (now.KeysHeld.Contains(k) && !before.KeysHeld.Contains(k)) || now.KeysPressed.Contains(k);
    public bool GetKeyUp(Key k) => !now.KeysHeld.Contains(k) && (before.KeysHeld.Contains(k) || now.KeysPressed.Contains(k));

    public bool PadConnected => now.PadConnected;
    public Vector2 LeftStick => now.LeftStick;
    public bool GetPadButton(PadButton b) => now.PadHeld.Contains(b);
    public bool GetPadButtonDown(PadButton b) => now.PadHeld.Contains(b) && !before.PadHeld.Contains(b);

    /// <summary>The device the player used last (a press, a key, a button or a leaning stick).</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>The frame count at which <see cref="LastDevice"/> last changed or was used again.</summary>
    public long LastDeviceFrame { get; private set; }

    private long frameIndex;

    /// <summary>The left stick with its dead zone taken out: zero at rest, the remaining lean
    /// rescaled so a full tilt is still length 1.</summary>
    public Vector2 StickSteer => ApplyDeadZone(now.LeftStick, StickDeadZone);

    /// <summary>Radial dead zone: below <paramref name="deadZone"/> nothing, above it the length
    /// rescaled from 0 to 1 and capped at 1 (a square stick's corners are not faster).</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        float len = stick.Length();
        if (!(len > deadZone)) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - deadZone) / (1f - deadZone));
        return stick / len * scaled;
    }

    /// <summary>The steering keys (WASD and the arrows) as a direction on the screen, x right and
    /// y up, of length 1 or 0: a diagonal is no faster than a straight line.</summary>
    public Vector2 KeySteer
    {
        get
        {
            float x = 0f, y = 0f;
            if (GetKey(Key.D) || GetKey(Key.Right)) x += 1f;
            if (GetKey(Key.A) || GetKey(Key.Left)) x -= 1f;
            if (GetKey(Key.W) || GetKey(Key.Up)) y += 1f;
            if (GetKey(Key.S) || GetKey(Key.Down)) y -= 1f;
            if (x == 0f && y == 0f) return Vector2.Zero;
            return Vector2.Normalize(new Vector2(x, y));
        }
    }

    /// <summary>A steering key went down this frame.</summary>
    public bool AnySteerKeyDown =>
        GetKeyDown(Key.W) || GetKeyDown(Key.A) || GetKeyDown(Key.S) || GetKeyDown(Key.D) ||
        GetKeyDown(Key.Up) || GetKeyDown(Key.Down) || GetKeyDown(Key.Left) || GetKeyDown(Key.Right);

    /// <summary>The back key (Escape, or the pad's east button) went down this frame and nobody took it yet.</summary>
    public bool BackPressed => !backConsumed && (GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.East));

    private bool backConsumed;

    /// <summary>Takes this frame's back press; later readers see none.</summary>
    public bool ConsumeBack()
    {
        if (!BackPressed) return false;
        backConsumed = true;
        return true;
    }

    internal void BeginFrame()
    {
        before = now;
        backConsumed = false;
        var next = now;
        next.TypedText = null;
        next.Wheel = 0;
        next.PointerPresses = 0;
        next.PointerReleases = 0;
        next.KeysPressed = default;
        Source?.Poll(ref next);
        now = next;
        frameIndex++;
        TrackDevice();
    }

    private void TrackDevice()
    {
        var device = InputDevice.None;
        if (PointerDown || PointerUp || (now.PointerHeld && PointerDelta != Vector2.Zero)) device = InputDevice.Pointer;
        if (now.KeysPressed.Any || now.KeysHeld.AnyNewSince(before.KeysHeld)) device = InputDevice.Keyboard;
        if (now.PadHeld.AnyNewSince(before.PadHeld) ||
            (StickSteer != Vector2.Zero && ApplyDeadZone(before.LeftStick, StickDeadZone) == Vector2.Zero))
            device = InputDevice.Gamepad;
        if (device == InputDevice.None) return;
        LastDevice = device;
        LastDeviceFrame = frameIndex;
    }
}

/// <summary>
/// Input driven by code: tests and the player bot set the pointer and keys, and the next frame
/// sees them exactly as if a person had pressed them.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private InputSnapshot state;

    public Vector2 PointerPosition { get => state.PointerPosition; set => state.PointerPosition = value; }
    public bool PointerHeld { get => state.PointerHeld; set => state.PointerHeld = value; }

    public void Press(Vector2 at) { state.PointerPosition = at; state.PointerHeld = true; }
    public void Drag(Vector2 to) => state.PointerPosition = to;
    public void Release() => state.PointerHeld = false;

    /// <summary>A press and a release that both arrive before the next frame (a touchpad tap).</summary>
    public void Tap(Vector2 at)
    {
        state.PointerPosition = at;
        pendingPresses++;
        pendingReleases++;
    }

    /// <summary>A key pressed and let go before the next frame.</summary>
    public void TapKey(Key key) => pendingKeys.Set(key, true);

    private int pendingPresses, pendingReleases;
    private KeySet pendingKeys;

    public void SetKey(Key key, bool held) => state.KeysHeld.Set(key, held);
    public void SetPadButton(PadButton b, bool held) => state.PadHeld.Set(b, held);
    public void SetStick(Vector2 stick) { state.LeftStick = stick; state.PadConnected = true; }
    public void Type(string text) => pendingText = (pendingText ?? string.Empty) + text;

    private string? pendingText;

    public void Poll(ref InputSnapshot snapshot)
    {
        var typed = pendingText;
        pendingText = null;
        snapshot = state;
        snapshot.TypedText = typed;
        snapshot.PointerPresses = pendingPresses;
        snapshot.PointerReleases = pendingReleases;
        snapshot.KeysPressed = pendingKeys;
        pendingPresses = pendingReleases = 0;
        pendingKeys = default;
    }
}
