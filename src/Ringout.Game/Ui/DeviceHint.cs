using Ringout.Engine;
using Ringout.Engine.Input;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui;

/// <summary>
/// The in-round control hint speaks of the device the player used last: a drag for the mouse or
/// a finger, the keys for the keyboard, the stick for a gamepad. The finger animation only makes
/// sense for a drag, so it is hidden for the others.
/// </summary>
public sealed class DeviceHint : Component
{
    public required Label Caption { get; init; }
    internal string PointerText { get; init; } = "";
    internal string KeyboardText { get; init; } = "";
    internal string GamepadText { get; init; } = "";

    /// <summary>Parts of the hint that show a drag (hidden while a key or the pad was used last).</summary>
    internal GameObject[] PointerOnly { get; init; } = [];

    private InputDevice shown = (InputDevice)(-1);

    /// <summary>The device the hint names now.</summary>
    public InputDevice Shown => shown;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var device = Input.LastDevice;
        if (device == InputDevice.None) device = InputDevice.Pointer;
        if (device == shown) return;
        shown = device;
        Caption.Text = device switch
        {
            InputDevice.Keyboard => KeyboardText,
            InputDevice.Gamepad => GamepadText,
            _ => PointerText,
        };
        bool drag = device == InputDevice.Pointer;
        foreach (var part in PointerOnly) part.SetActive(drag);
    }
}
