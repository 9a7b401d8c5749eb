using System.Collections;
using System.Reflection;
using Ringout.Engine;

namespace Ringout.Game.Ui.Screens;

/// <summary>
/// One screen over the arena (the title, the results table, the roulette, a settings page...).
/// Every screen is a view of its own so that the hub only decides which screen comes next and
/// each screen can be opened, looked at and measured alone.
/// </summary>
/// <remarks>
/// <para>How a screen is made:</para>
/// <list type="number">
/// <item>A builder makes the screen's objects in code under one holder object, then creates the
/// view with the widgets it drives (init-only members, or the screen's own <c>Init</c>) and its
/// content record (<see cref="ScreenView{TContent}.Init"/>), adds it to the holder and gives it to
/// the hub with <see cref="GameUI.AddView"/>, which also makes the screens the hub drives by name
/// known to it. Nothing writes into a view after that: what changes while it runs is its own
/// state. The view never looks anything up at start-up and copies nothing out of its record:
/// what it shows comes from the record it was handed.</item>
/// <item>The hub owns the view: it calls the view's named operations (show, initialise each
/// round, the frame step) and wires the view's callbacks to the flow. A view raises what the
/// player chose; it never moves the game to another state itself, and it books nothing:
/// EXP and pieces are booked by the progression rules, the view only shows and counts up.</item>
/// <item><see cref="ScreenAttribute"/> on the class registers the name used by
/// <c>--open NAME</c>, <c>--help</c> and the UI dump; <see cref="OpenSample"/> puts the game in a
/// state where the screen shows, with sample data.</item>
/// <item>Once open, a view allocates nothing per frame: texts it changes every frame come from
/// caches made when it opens, sequences reuse their waits.</item>
/// </list>
/// <para>Every visible element under the holder is reported by the UI dump with the view's
/// screen name, so layout tests can find a screen's parts by name.</para>
/// </remarks>
public abstract class ScreenView : Component
{
    private string? screenName;

    /// <summary>The hub that owns this view; set when the hub adopts it.</summary>
    protected GameUI? Hub { get; private set; }

    /// <summary>The screen's registered name ("title", "results", ...).</summary>
    public string ScreenName => screenName ??= ScreenCatalog.NameOf(GetType());

    internal void AttachTo(GameUI hub) => Hub = hub;

    /// <summary>
    /// Puts the game where this screen shows, with sample data, as <c>--open</c> asks. Runs as a
    /// sequence, so a screen that only shows after other steps can wait for them.
    /// </summary>
    public abstract IEnumerator OpenSample(ScreenSample sample);
}

/// <summary>A view that reads an immutable content record handed over when it is built.</summary>
public abstract class ScreenView<TContent> : ScreenView where TContent : class
{
    private TContent? content;

    /// <summary>The record the builder handed over.</summary>
    protected TContent Content => content ?? throw new InvalidOperationException(GetType().Name + " was used before it was given its content.");

    /// <summary>Hands the view its content; the builder calls this before the view wakes.</summary>
    public void Init(TContent record) => content = record ?? throw new ArgumentNullException(nameof(record));
}

/// <summary>Registers a view's screen name (lower case, no spaces) and a one-line summary for <c>--help</c>.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ScreenAttribute(string name, string summary) : Attribute
{
    public string Name { get; } = name;
    public string Summary { get; } = summary;
}

/// <summary>Every registered screen of the game, found from <see cref="ScreenAttribute"/>.</summary>
public static class ScreenCatalog
{
    /// <summary>One registered screen.</summary>
    public sealed record Entry(string Name, string Summary, Type View);

    private static readonly Lazy<IReadOnlyList<Entry>> Entries = new(Discover);

    /// <summary>Every screen, by name.</summary>
    public static IReadOnlyList<Entry> All => Entries.Value;

    /// <summary>The entry named <paramref name="name"/>, or null.</summary>
    public static Entry? Find(string name)
    {
        foreach (var e in All)
            if (string.Equals(e.Name, name, StringComparison.Ordinal)) return e;
        return null;
    }

    /// <summary>The screen name of a view type; its type name in lower case when it has none.</summary>
    public static string NameOf(Type view) =>
        view.GetCustomAttribute<ScreenAttribute>()?.Name ?? view.Name.ToLowerInvariant();

    /// <summary>The list <c>--help</c> prints: one "name  summary" line per screen.</summary>
    public static string HelpText(params (string Name, string Summary)[] extra)
    {
        // Names opened outside the hub (the app's boot screen) share the column, so every line lines up.
        var lines = new List<(string Name, string Summary)>(All.Count + extra.Length);
        foreach (var e in All) lines.Add((e.Name, e.Summary));
        lines.AddRange(extra);
        lines.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        int width = 0;
        foreach (var e in lines) width = Math.Max(width, e.Name.Length);
        var sb = new System.Text.StringBuilder();
        foreach (var e in lines) sb.Append("  ").Append(e.Name.PadRight(width + 2)).AppendLine(e.Summary);
        return sb.ToString();
    }

    private static IReadOnlyList<Entry> Discover()
    {
        var list = new List<Entry>();
        foreach (var t in typeof(ScreenView).Assembly.GetTypes())
        {
            if (t.IsAbstract || !typeof(ScreenView).IsAssignableFrom(t)) continue;
            var a = t.GetCustomAttribute<ScreenAttribute>();
            if (a == null) continue;
            list.Add(new Entry(a.Name, a.Summary, t));
        }
        list.Sort((x, y) => string.CompareOrdinal(x.Name, y.Name));
        return list;
    }
}
