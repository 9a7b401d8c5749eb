using System.Globalization;
using System.Text;

namespace Ringout.Engine.UI;

/// <summary>
/// Keeps the texts a label was given so that a text composed again is the same string: a count-up
/// or a countdown that comes back to a value it showed before allocates nothing. Texts are
/// composed in a stack buffer and looked up by their characters; only a text never seen before
/// becomes a new string. When full, the cache starts over.
/// </summary>
public sealed class TextCache
{
    private const int MaxLength = 256;

    private readonly Dictionary<string, string> texts;
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> lookup;
    private readonly int capacity;
    private string? formatSource;
    private CompositeFormat? format;

    public TextCache(int capacity = 2048)
    {
        this.capacity = Math.Max(1, capacity);
        texts = new Dictionary<string, string>(this.capacity, StringComparer.Ordinal);
        lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Texts held now.</summary>
    public int Count => texts.Count;

    /// <summary>The string with the characters of <paramref name="text"/>, made once.</summary>
    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty) return "";
        if (lookup.TryGetValue(text, out var found)) return found;
        if (texts.Count >= capacity) texts.Clear();
        var made = text.ToString();
        texts[made] = made;
        return made;
    }

    /// <summary><paramref name="composite"/> (a .NET format string) with two arguments, invariant culture.</summary>
    public string Format<T0, T1>(string composite, T0 a, T1 b)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        if (!buffer.TryWrite(CultureInfo.InvariantCulture, Parsed(composite), out int n, a, b))
            return string.Format(CultureInfo.InvariantCulture, composite, a, b);
        return Get(buffer[..n]);
    }

    /// <summary><paramref name="composite"/> (a .NET format string) with three arguments, invariant culture.</summary>
    public string Format<T0, T1, T2>(string composite, T0 a, T1 b, T2 c)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        if (!buffer.TryWrite(CultureInfo.InvariantCulture, Parsed(composite), out int n, a, b, c))
            return string.Format(CultureInfo.InvariantCulture, composite, a, b, c);
        return Get(buffer[..n]);
    }

    private CompositeFormat Parsed(string composite)
    {
        // Labels keep one format for a long time: parse it again only when it changes.
        if (format == null || !ReferenceEquals(composite, formatSource))
        {
            format = CompositeFormat.Parse(composite);
            formatSource = composite;
        }
        return format;
    }
}
