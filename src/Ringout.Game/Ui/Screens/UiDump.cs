using System.Globalization;
using System.Text;
using System.Text.Json;
using Ringout.Engine;
using Ringout.Engine.UI;

namespace Ringout.Game.Ui.Screens;

/// <summary>One line of the UI dump: a visible element, the screen it belongs to, where it sits.</summary>
/// <param name="Screen">The owning view's screen name; "hub" for the hub's own parts (EXP bar,
/// error panel, ...); the root object's name for other canvases.</param>
/// <param name="Name">The element's object name.</param>
/// <param name="Path">Object names from the screen's holder down to the element, joined by '/'.</param>
/// <param name="Rect">x, y, width, height in window pixels from the top left.</param>
public sealed record UiDumpEntry(string Screen, string Name, string Path, Rect Rect, string? Text, bool Interactable)
{
    /// <summary>The entry as one JSON line: screen, name, path, rect [x, y, w, h], text, interactable.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder(128);
        sb.Append("{\"screen\":").Append(Json(Screen));
        sb.Append(",\"name\":").Append(Json(Name));
        sb.Append(",\"path\":").Append(Json(Path));
        sb.Append(",\"rect\":[").Append(N(Rect.X)).Append(',').Append(N(Rect.Y)).Append(',')
          .Append(N(Rect.Width)).Append(',').Append(N(Rect.Height)).Append(']');
        sb.Append(",\"text\":").Append(Text == null ? "null" : Json(Text));
        sb.Append(",\"interactable\":").Append(Interactable ? "true" : "false").Append('}');
        return sb.ToString();
    }

    // Markup in labels stays readable: only what JSON itself needs is escaped.
    private static readonly JsonSerializerOptions Relaxed = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private static string Json(string s) => JsonSerializer.Serialize(s, Relaxed);

    private static string N(float v) => MathF.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);
}

/// <summary>
/// The visible UI of a scene, element by element, tagged with the screen each belongs to: what
/// <c>--ui-dump</c> writes at exit and what layout tests read at any window size.
/// </summary>
public static class UiDump
{
    /// <summary>Lays the scene's UI out for its current screen size and lists what is visible.</summary>
    public static List<UiDumpEntry> Collect(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var elements = new List<UiElement>();
        UISystem.For(scene).CollectElements(elements);
        var entries = new List<UiDumpEntry>(elements.Count);
        foreach (var e in elements)
        {
            var (screen, holder) = OwnerOf(e.Object);
            entries.Add(new UiDumpEntry(screen, e.Object.Name, PathFrom(holder, e.Object), e.Rect, e.Text, e.Interactable));
        }
        return entries;
    }

    /// <summary>Writes one JSON line per visible element.</summary>
    public static void Write(Scene scene, TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        foreach (var entry in Collect(scene)) writer.WriteLine(entry.ToJson());
    }

    /// <summary>Writes the dump to <paramref name="path"/>, replacing it.</summary>
    public static void WriteFile(Scene scene, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = new StreamWriter(full, append: false);
        Write(scene, file);
    }

    private static (string Screen, GameObject Holder) OwnerOf(GameObject element)
    {
        GameObject? hub = null;
        GameObject top = element;
        for (var t = element.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            var view = go.GetComponent<ScreenView>();
            if (view != null) return (view.ScreenName, go);
            if (hub == null && go.GetComponent<GameUI>() != null) hub = go;
            top = go;
        }
        return hub != null ? ("hub", hub) : (top.Name, top);
    }

    private static string PathFrom(GameObject holder, GameObject element)
    {
        if (ReferenceEquals(holder, element)) return element.Name;
        var names = new List<string>();
        for (var t = element.Transform; t != null && !ReferenceEquals(t.GameObject, holder); t = t.Parent) names.Add(t.GameObject.Name);
        names.Add(holder.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
