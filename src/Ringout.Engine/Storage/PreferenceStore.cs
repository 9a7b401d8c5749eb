using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ringout.Engine.Core;

namespace Ringout.Engine.Storage;

/// <summary>
/// A small key-value store of integers, floats and texts kept per installation in one JSON file
/// ("prefs.json" in the data folder). Changes live in memory and mark the store dirty; the frame
/// loop calls <see cref="FlushIfDirty"/> at the end of every frame and on pause and quit, so a
/// change reaches the disk within a frame. The file is written atomically and a damaged file is
/// moved aside instead of stopping the game.
/// </summary>
/// <remarks>
/// On disk, an integer is a JSON number without a fraction ("3"), a float always carries a decimal
/// point or an exponent ("3.0", "1E+20") and a text is a JSON string; keys keep the order in
/// which they were first written.
/// </remarks>
public sealed class PreferenceStore
{
    /// <summary>Name of the store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>After a failed write, the next attempt waits this long (real seconds).</summary>
    public const double RetryDelaySeconds = 1.0;

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;

        private Entry(Kind kind, int i, float f, string? s) { Kind = kind; Int = i; Float = f; Text = s; }
        public static Entry Of(int v) => new(Kind.Int, v, 0f, null);
        public static Entry Of(float v) => new(Kind.Float, 0, v, null);
        public static Entry Of(string v) => new(Kind.String, 0, 0f, v);

        public bool SameAs(in Entry other) => Kind == other.Kind && Int == other.Int
            && Float.Equals(other.Float) && string.Equals(Text, other.Text, StringComparison.Ordinal);
    }

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is local and meant to be readable: names stay as typed, emoji and all.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly OrderedDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private double retryAt = double.NegativeInfinity;

    // Kept between saves, so a save during play allocates nothing.
    private ArrayBufferWriter<byte>? text;
    private Utf8JsonWriter? json;
    private AtomicFileWriter? writer;
    private bool lastSaveFailed;

    private readonly IWallClock clock;

    private PreferenceStore(string? filePath, IWallClock clock)
    {
        FilePath = filePath;
        this.clock = clock;
    }

    /// <summary>The file behind the store; null for a store that lives in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when a change has not reached the disk yet.</summary>
    public bool Dirty { get; private set; }

    /// <summary>Number of keys held.</summary>
    public int Count => entries.Count;

    /// <summary>A store that is never written anywhere (tests, tools).</summary>
    public static PreferenceStore InMemory() => new(null, new ManualWallClock());

    /// <summary>
    /// Opens (or starts) the store file in <paramref name="folder"/>; <paramref name="clock"/> times
    /// the retries of failed writes and stamps a set-aside unreadable file (a fixed clock when null).
    /// </summary>
    public static PreferenceStore Open(string folder, IWallClock? clock = null) => OpenFile(Path.Combine(folder, FileName), clock);

    /// <summary>Opens (or starts) the store file in the data folder, creating the folder; the folder's clock times it.</summary>
    public static PreferenceStore Open(DataFolder folder) => Open(folder.Ensure(), folder.Clock);

    /// <summary>Opens (or starts) the store kept in <paramref name="filePath"/> (see <see cref="Open(string, IWallClock?)"/>).</summary>
    public static PreferenceStore OpenFile(string filePath, IWallClock? clock = null)
    {
        var store = new PreferenceStore(Path.GetFullPath(filePath), clock ?? new ManualWallClock());
        store.Load();
        return store;
    }

    public bool HasKey(string key) => entries.ContainsKey(key);

    public void SetInt(string key, int value) => Put(key, Entry.Of(value));

    public void SetString(string key, string value) => Put(key, Entry.Of(value ?? string.Empty));

    /// <summary>Stores a float. JSON has no NaN or infinity, so such a value is refused with a warning.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning("Preference " + key + " not stored: " + value.ToString(CultureInfo.InvariantCulture) + " is not a finite number.");
            return;
        }
        Put(key, Entry.Of(value));
    }

    /// <summary>The integer under <paramref name="key"/>, or the default when missing or of another kind.</summary>
    public int GetInt(string key, int defaultValue = 0)
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or the default when missing or of another kind.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or the default when missing or of another kind.</summary>
    public string GetString(string key, string defaultValue = "")
        => entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) Dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        Dirty = true;
    }

    /// <summary>
    /// Writes every key to the file now. Never throws: a failed write is logged, the store stays
    /// dirty and <see cref="FlushIfDirty"/> tries again after <see cref="RetryDelaySeconds"/>.
    /// </summary>
    /// <returns>True when the file now holds the store.</returns>
    public bool Save()
    {
        if (FilePath == null)
        {
            Dirty = false;
            return true;
        }
        try
        {
            writer ??= new AtomicFileWriter(FilePath);
            writer.Write(Serialize());
            Dirty = false;
            lastSaveFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures, not one per frame.
            if (!lastSaveFailed) Log.Error("Preferences not saved to " + FilePath + ": " + e.Message);
            lastSaveFailed = true;
            retryAt = clock.RealtimeSinceStartup + RetryDelaySeconds;
            return false;
        }
    }

    /// <summary>Saves when something changed since the last save. Cheap when nothing did.</summary>
    public void FlushIfDirty()
    {
        if (!Dirty) return;
        if (lastSaveFailed && clock.RealtimeSinceStartup < retryAt) return;
        Save();
    }

    private void Put(string key, in Entry value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out var old) && old.SameAs(value)) return;
        entries[key] = value;
        Dirty = true;
    }

    /// <summary>The store as the file's bytes, in a buffer that the next call reuses.</summary>
    private ReadOnlySpan<byte> Serialize()
    {
        text ??= new ArrayBufferWriter<byte>(1024);
        text.ResetWrittenCount();
        if (json == null) json = new Utf8JsonWriter(text, WriterOptions);
        else json.Reset(text);
        json.WriteStartObject();
        Span<byte> number = stackalloc byte[32];
        foreach (var (key, e) in entries)
        {
            json.WritePropertyName(key);
            switch (e.Kind)
            {
                case Kind.Int: json.WriteNumberValue(e.Int); break;
                case Kind.Float: json.WriteRawValue(number[..FormatFloat(e.Float, number)]); break;
                default: json.WriteStringValue(e.Text); break;
            }
        }
        json.WriteEndObject();
        json.Flush();
        text.GetSpan(1)[0] = (byte)'\n';
        text.Advance(1);
        return text.WrittenSpan;
    }

    /// <summary>Shortest round-trip text of <paramref name="value"/> as ASCII bytes, always with a fraction or
    /// exponent so it reads back as a float; returns the byte count.</summary>
    private static int FormatFloat(float value, Span<byte> utf8)
    {
        value.TryFormat(utf8, out int n, "R", CultureInfo.InvariantCulture);
        if (utf8[..n].IndexOfAny((byte)'.', (byte)'E', (byte)'e') >= 0) return n;
        utf8[n] = (byte)'.';
        utf8[n + 1] = (byte)'0';
        return n + 2;
    }

    private void Load()
    {
        var result = AtomicFile.Read(FilePath!, Parse, clock);
        if (result.HadUnreadable)
        {
            Log.Warning("Preference file " + FilePath + " could not be read (" + result.Errors[0].Message + ")"
                + (result.Source == AtomicSource.Backup ? "; using the previous copy." : "; starting empty."));
        }
        if (result.Value != null)
        {
            foreach (var (key, e) in result.Value) entries[key] = e;
        }
        // A recovered store goes back to disk at the next flush, so the main file exists again.
        Dirty = result.HadUnreadable;
    }

    /// <summary>
    /// Reads the file's object. Text that is not a JSON object is an error (the caller moves the
    /// file aside); a single value of a kind we do not store is skipped with a warning, so one bad
    /// key does not cost the player every other setting.
    /// </summary>
    private List<(string, Entry)> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException("The preference file does not hold a JSON object.");

        var list = new List<(string, Entry)>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (TryRead(p.Value, out var entry))
                list.Add((p.Name, entry));
            else
                Log.Warning("Preference " + (p.Name.Length <= Log.QuoteLimit ? p.Name : Log.Quote(p.Name)) + " skipped: " + p.Value.ValueKind + " is not an integer, float or text.");
        }
        return list;
    }

    private static bool TryRead(JsonElement value, out Entry entry)
    {
        entry = default;
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                entry = Entry.Of(value.GetString()!);
                return true;
            case JsonValueKind.Number:
                var raw = value.GetRawText();
                if (raw.AsSpan().IndexOfAny('.', 'E', 'e') >= 0)
                {
                    if (!value.TryGetDouble(out var d)) return false;
                    var f = (float)d;
                    if (!float.IsFinite(f)) return false;
                    entry = Entry.Of(f);
                    return true;
                }
                if (!value.TryGetInt32(out var i)) return false;
                entry = Entry.Of(i);
                return true;
            default:
                return false;
        }
    }
}
