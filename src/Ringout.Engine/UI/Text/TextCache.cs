using System.Text;

namespace Ringout.Engine.UI.Text;

/// <summary>
/// Texts a screen composes again and again (a popup's list of names), found again by their
/// characters: the first composition of a text makes its string, and every later one of the same
/// characters gets that string back without building another. Keys may stand for a text made
/// another way (the parts of a format). Holds at most <see cref="Capacity"/> texts and starts
/// over when full.
/// </summary>
public sealed class TextCache
{
    private readonly Dictionary<string, string> texts;
    private char[] scratch = new char[256];

    public TextCache(int capacity = 256)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
        texts = new Dictionary<string, string>(capacity, StringComparer.Ordinal);
    }

    public int Capacity { get; }

    public int Count => texts.Count;

    /// <summary>The text kept under <paramref name="key"/>, if any.</summary>
    public bool TryGet(ReadOnlySpan<char> key, out string text)
    {
        if (texts.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var kept))
        {
            text = kept;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>Keeps <paramref name="text"/> under <paramref name="key"/> and returns it.</summary>
    public string Add(ReadOnlySpan<char> key, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (texts.Count >= Capacity) texts.Clear();
        texts[key.SequenceEqual(text) ? text : key.ToString()] = text;
        return text;
    }

    /// <summary>The string of <paramref name="chars"/>: the kept one, else a new one that is kept.</summary>
    public string Of(ReadOnlySpan<char> chars) => TryGet(chars, out var kept) ? kept : Add(chars, chars.ToString());

    /// <summary>The string of what <paramref name="builder"/> holds (see <see cref="Of(ReadOnlySpan{char})"/>).</summary>
    public string Of(StringBuilder builder) => Of(Chars(builder));

    /// <summary>What <paramref name="builder"/> holds, copied into a buffer the cache reuses.</summary>
    public ReadOnlySpan<char> Chars(StringBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        if (builder.Length > scratch.Length) scratch = new char[Math.Max(builder.Length, scratch.Length * 2)];
        builder.CopyTo(0, scratch, builder.Length);
        return scratch.AsSpan(0, builder.Length);
    }
}
