using System.Globalization;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Storage;

namespace Ringout.Game.Core;

/// <summary>
/// The game's typed front of the preference store. Every call goes straight to the store in
/// memory; the frame loop writes changes to disk (see <see cref="PreferenceFlushSystem"/>).
/// Each scene owns one (<see cref="Of"/>): the app installs the store in the data folder, a bare
/// scene gets one that lives in memory.
/// </summary>
public sealed class Prefs : IEngineSystem
{
    /// <summary>The wrapper's developer log line.</summary>
    public const string LogFormat = "<color=orange><b>Prefs : {0}</b></color>";

    /// <summary>
    /// Dates are written as round-trip text ("2026-05-01T18:30:00.0000000") of the local wall-clock
    /// time, without an offset: the day and timer rules compare wall-clock times, and a stored date
    /// must read back the same whatever the time zone or locale later is.
    /// </summary>
    public const string DateFormat = "o";

    /// <summary>A front of <paramref name="backend"/>.</summary>
    public Prefs(PreferenceStore backend) => Backend = backend ?? throw new ArgumentNullException(nameof(backend));

    /// <summary>The store behind the wrapper.</summary>
    public PreferenceStore Backend { get; }

    /// <summary>The scene's preferences: the installed store, else one in memory.</summary>
    public static Prefs Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => new Prefs(PreferenceStore.InMemory()));
    }

    /// <summary>
    /// Makes <paramref name="store"/> the scene's preferences and writes its changes at the end of
    /// every frame, on pause and on quit.
    /// </summary>
    public static Prefs Install(Scene scene, PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.SetSystem(new PreferenceFlushSystem(store));
        return scene.SetSystem(new Prefs(store));
    }

    public void SetBool(string key, bool value) => Backend.SetInt(key, value ? 1 : 0);

    public void SetFloat(string key, float value) => Backend.SetFloat(key, value);

    public void SetInt(string key, int value) => Backend.SetInt(key, value);

    /// <summary>Stores a text; the player's name is cut to its longest allowed length first.</summary>
    public void SetString(string key, string value)
        => Backend.SetString(key, IsUserName(key) ? PrefsKey.CleanUserName(value) : value ?? string.Empty);

    public bool HasKey(string key) => Backend.HasKey(key);

    /// <summary>True when the stored integer is not 0; any non-zero value counts as yes.</summary>
    public bool GetBool(string key, bool defaultValue) => Backend.GetInt(key, defaultValue ? 1 : 0) != 0;

    public float GetFloat(string key, float defaultValue) => Backend.GetFloat(key, defaultValue);

    public int GetInt(string key, int defaultValue) => Backend.GetInt(key, defaultValue);

    /// <summary>The stored text or the default; the player's name is cut when read as well.</summary>
    public string GetString(string key, string defaultValue)
    {
        var value = Backend.GetString(key, defaultValue);
        return IsUserName(key) ? PrefsKey.CleanUserName(value) : value;
    }

    public void DeleteKey(string key) => Backend.DeleteKey(key);

    public void DeleteAll() => Backend.DeleteAll();

    /// <summary>The player's name, "PLAYER" until one is stored (and for a stored name with nothing to show).</summary>
    public string GetUserName() => PrefsKey.ShownUserName(GetString(PrefsKey.UserName, PrefsKey.UserNameDefault));

    /// <summary>Stores the player's name as typed, cut to its longest allowed length.</summary>
    public void SetUserName(string name) => SetString(PrefsKey.UserName, name);

    /// <summary>Stores a date in the one format <see cref="TryGetDate"/> reads.</summary>
    public void SetDate(string key, DateTime date) => Backend.SetString(key, FormatDate(date));

    /// <summary>
    /// The date under <paramref name="key"/>. A key that is missing, empty or holds unreadable text
    /// counts as no date (false); unreadable text is logged.
    /// </summary>
    public bool TryGetDate(string key, out DateTime date)
    {
        var text = Backend.GetString(key, string.Empty);
        if (text.Length == 0)
        {
            date = default;
            return false;
        }
        if (TryParseDate(text, out date)) return true;
        Warn("Unreadable date in " + key + ": " + Log.Quote(text));
        return false;
    }

    /// <summary>The date under <paramref name="key"/>, or null for no date.</summary>
    public DateTime? GetDate(string key) => TryGetDate(key, out var d) ? d : null;

    /// <summary>The stored text of a date: round-trip form of its wall-clock value, no offset.</summary>
    public static string FormatDate(DateTime date)
        => DateTime.SpecifyKind(date, DateTimeKind.Unspecified).ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>Reads text written by <see cref="FormatDate"/>; the result is a local wall-clock time.</summary>
    public static bool TryParseDate(string? text, out DateTime date)
    {
        if (!string.IsNullOrEmpty(text)
            && DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed))
        {
            date = parsed.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(parsed, DateTimeKind.Local) : parsed.ToLocalTime();
            return true;
        }
        date = default;
        return false;
    }

    /// <summary>Writes a developer line in the wrapper's format.</summary>
    public static void Info(string message) => Log.Info(string.Format(CultureInfo.InvariantCulture, LogFormat, message));

    /// <summary>Writes a warning in the wrapper's format.</summary>
    public static void Warn(string message) => Log.Warning(string.Format(CultureInfo.InvariantCulture, LogFormat, message));

    private static bool IsUserName(string key) => string.Equals(key, PrefsKey.UserName, StringComparison.Ordinal);
}
