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
    public void Set(PadButton b, bool held)
    {
        if (held) bits |= 1 << (int)b; else bits &= ~(1 << (int)b);
    }
}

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

    public Vector2 PointerPosition => now.PointerPosition;
    public Vector2 PointerDelta => now.PointerPosition - before.PointerPosition;
    public bool PointerHeld => now.PointerHeld;
    public bool PointerDown => now.PointerHeld && !before.PointerHeld;
    public bool PointerUp => !now.PointerHeld && before.PointerHeld;
    public float Wheel => now.Wheel;
    public string TypedText => now.TypedText ?? string.Empty;

    public bool GetKey(Key k) => now.KeysHeld.Contains(k);
    public bool GetKeyDown(Key k) => now.KeysHeld.Contains(k) && !before.KeysHeld.Contains(k);
    public bool GetKeyUp(Key k) => !now.KeysHeld.Contains(k) && before.KeysHeld.Contains(k);

    public bool PadConnected => now.PadConnected;
    public Vector2 LeftStick => now.LeftStick;
    public bool GetPadButton(PadButton b) => now.PadHeld.Contains(b);
    public bool GetPadButtonDown(PadButton b) => now.PadHeld.Contains(b) && !before.PadHeld.Contains(b);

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
        Source?.Poll(ref next);
        now = next;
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
    }
}
