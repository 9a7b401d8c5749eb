using System.Text.Json;

namespace Ringout.Engine.Content;

/// <summary>
/// The localisation table: key → text, merged from every <c>phrases/*.json</c> file of the content
/// (each a JSON object of key → text). Each part of the game keeps its own phrase file; a key
/// defined in two files is an error, so one part cannot silently override another's text.
/// </summary>
public sealed class PhraseTable : IEngineSystem
{
    /// <summary>Folder of the phrase files, relative to the content root.</summary>
    public const string Folder = "phrases";

    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    // Keys present with a value that is not text (a number, a list); they exist but are not phrases.
    private readonly HashSet<string> otherValues = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> sourceOf = new(StringComparer.Ordinal);

    /// <summary>
    /// The table the scene reads. Loaded from the content root on first use (empty when the content
    /// has no phrase folder) unless one was installed with <see cref="Install"/>.
    /// </summary>
    public static PhraseTable Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static _ => LoadFromContent());
    }

    /// <summary>Makes <paramref name="table"/> the scene's phrase table.</summary>
    public static PhraseTable Install(Scene scene, PhraseTable table)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.SetSystem(table);
    }

    /// <summary>Number of keys held, text or not.</summary>
    public int Count => texts.Count + otherValues.Count;

    /// <summary>Every key that holds text.</summary>
    public IEnumerable<string> Keys => texts.Keys;

    /// <summary>Loads and merges <c>phrases/*.json</c> under <see cref="ContentPaths.Root"/>.</summary>
    public static PhraseTable LoadFromContent() => LoadFolder(ContentPaths.Resolve(Folder));

    /// <summary>Loads and merges every <c>*.json</c> of <paramref name="folder"/>, in name order.</summary>
    public static PhraseTable LoadFolder(string folder)
    {
        var table = new PhraseTable();
        if (!Directory.Exists(folder)) return table;
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var name = Folder + "/" + Path.GetFileName(file);
            string json;
            try { json = File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(name, null, "cannot be read (" + e.Message + ")", e);
            }
            table.AddJson(json, name);
        }
        return table;
    }

    /// <summary>Merges one phrase file's text (a JSON object of key → text).</summary>
    public void AddJson(string json, string fileName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
        }
        catch (JsonException e)
        {
            throw new ContentException(fileName, null, "is not valid JSON (" + e.Message + ")", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ContentException(fileName, null, "must hold one JSON object of key to text");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (sourceOf.TryGetValue(p.Name, out var earlier))
                    throw new ContentException(fileName, p.Name, "is already defined in " + earlier);
                sourceOf[p.Name] = fileName;
                if (p.Value.ValueKind == JsonValueKind.String)
                    texts[p.Name] = p.Value.GetString()!;
                else
                    otherValues.Add(p.Name);
            }
        }
    }

    /// <summary>Adds or replaces one text (tools and tests).</summary>
    public void Set(string key, string text)
    {
        otherValues.Remove(key);
        texts[key] = text;
    }

    /// <summary>The text of <paramref name="key"/>; the key itself when there is none, so a gap shows on screen.</summary>
    public string Get(string key) => texts.TryGetValue(key, out var text) ? text : key;

    public bool TryGet(string key, out string text)
    {
        if (texts.TryGetValue(key, out var t))
        {
            text = t;
            return true;
        }
        text = string.Empty;
        return false;
    }

    /// <summary>True when the key exists and its value is text.</summary>
    public bool ExistsAsText(string key) => texts.ContainsKey(key);

    /// <summary>True when the key exists with any value.</summary>
    public bool Contains(string key) => texts.ContainsKey(key) || otherValues.Contains(key);
}
