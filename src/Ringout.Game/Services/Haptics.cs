namespace Ringout.Game.Services;

/// <summary>A device that can give short vibration pulses.</summary>
public interface IHapticDevice
{
    /// <summary>Whether the device can vibrate at all; the default of the vibration switch.</summary>
    bool CanVibrate { get; }

    void Initialize();
    void Success();
    void ImpactMedium();
    void ImpactHeavy();
}

/// <summary>A machine without a vibration motor: every pulse is silently dropped.</summary>
public sealed class NoHapticDevice : IHapticDevice
{
    public static readonly NoHapticDevice Instance = new();

    public bool CanVibrate => false;
    public void Initialize() { }
    public void Success() { }
    public void ImpactMedium() { }
    public void ImpactHeavy() { }
}

/// <summary>
/// The three pulses the game plays: success (the vibration switch turned on), medium (an attack
/// lands, an item is eaten) and heavy (the player is struck or blasted). The callers check the
/// player's vibration switch; this facade only forwards to the device.
/// </summary>
public static class Haptics
{
    public static IHapticDevice Device { get; set; } = NoHapticDevice.Instance;

    public static bool CanVibrate => Device.CanVibrate;

    public static void Initialize() => Device.Initialize();

    public static void PlaySuccess() => Device.Success();

    public static void PlayMedium() => Device.ImpactMedium();

    public static void PlayHeavy() => Device.ImpactHeavy();
}
