using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ringout.Engine.UI;

/// <summary>
/// A composite format of the phrase table ("+{0} EXP", "{0} {1:D2}:{2:D2}") parsed once into its
/// literal runs and format items, then written into a label's buffer argument by argument.
/// Numbers and strings are written through calls typed for them, so nothing is boxed even while
/// the JIT still runs its first, unoptimised code of a caller (the framework's own composite
/// formatting boxes value arguments there).
/// </summary>
internal sealed class LabelFormat
{
    private readonly record struct Segment(string? Literal, int Argument, int Alignment, string? Format);

    private readonly Segment[] segments;

    private LabelFormat(string source, Segment[] segments, int argumentCount)
    {
        Source = source;
        this.segments = segments;
        ArgumentCount = argumentCount;
    }

    public string Source { get; }

    /// <summary>How many arguments the format reads (its highest index plus one).</summary>
    public int ArgumentCount { get; }

    /// <summary>Parses <paramref name="composite"/>; a malformed format throws
    /// <see cref="FormatException"/>, as <see cref="string.Format(string, object?)"/> would.</summary>
    public static LabelFormat Parse(string composite)
    {
        // The framework's parser decides what is valid; ours then only splits valid formats.
        var validated = CompositeFormat.Parse(composite);
        var list = new List<Segment>();
        var literal = new StringBuilder();
        int i = 0, n = composite.Length;
        while (i < n)
        {
            char c = composite[i];
            if (c == '{' && i + 1 < n && composite[i + 1] == '{') { literal.Append('{'); i += 2; continue; }
            if (c == '}' && i + 1 < n && composite[i + 1] == '}') { literal.Append('}'); i += 2; continue; }
            if (c != '{') { literal.Append(c); i++; continue; }

            if (literal.Length > 0) { list.Add(new Segment(literal.ToString(), -1, 0, null)); literal.Clear(); }
            i++;
            int index = 0;
            while (i < n && char.IsAsciiDigit(composite[i])) index = index * 10 + (composite[i++] - '0');
            while (i < n && composite[i] == ' ') i++;
            int alignment = 0;
            if (i < n && composite[i] == ',')
            {
                i++;
                while (i < n && composite[i] == ' ') i++;
                bool left = i < n && composite[i] == '-';
                if (left) i++;
                while (i < n && char.IsAsciiDigit(composite[i])) alignment = alignment * 10 + (composite[i++] - '0');
                if (left) alignment = -alignment;
                while (i < n && composite[i] == ' ') i++;
            }
            string? format = null;
            if (i < n && composite[i] == ':')
            {
                i++;
                var written = new StringBuilder();
                while (i < n)
                {
                    char f = composite[i];
                    if ((f == '{' || f == '}') && i + 1 < n && composite[i + 1] == f) { written.Append(f); i += 2; continue; }
                    if (f == '}') break;
                    written.Append(f);
                    i++;
                }
                if (written.Length > 0) format = written.ToString();
            }
            i++; // the closing brace
            list.Add(new Segment(null, index, alignment, format));
        }
        if (literal.Length > 0) list.Add(new Segment(literal.ToString(), -1, 0, null));
        return new LabelFormat(composite, list.ToArray(), validated.MinimumArgumentCount);
    }

    /// <summary>Writes the format with its arguments into <paramref name="destination"/>; false when
    /// it does not fit (nothing is kept then).</summary>
    public bool TryWrite<T0, T1, T2>(Span<char> destination, out int written, T0 arg0, T1 arg1, T2 arg2)
    {
        written = 0;
        int at = 0;
        foreach (var s in segments)
        {
            int n;
            if (s.Literal != null)
            {
                if (!s.Literal.TryCopyTo(destination[at..])) return false;
                n = s.Literal.Length;
            }
            else
            {
                var rest = destination[at..];
                bool ok = s.Argument switch
                {
                    0 => TryFormat(arg0, rest, out n, s.Format),
                    1 => TryFormat(arg1, rest, out n, s.Format),
                    _ => TryFormat(arg2, rest, out n, s.Format),
                };
                if (!ok || !TryAlign(rest, ref n, s.Alignment)) return false;
            }
            at += n;
        }
        written = at;
        return true;
    }

    private static bool TryAlign(Span<char> item, ref int written, int alignment)
    {
        int width = Math.Abs(alignment);
        if (written >= width) return true;
        if (width > item.Length) return false;
        int pad = width - written;
        if (alignment > 0)
        {
            item[..written].CopyTo(item[pad..]);
            item[..pad].Fill(' ');
        }
        else
        {
            item.Slice(written, pad).Fill(' ');
        }
        written = width;
        return true;
    }

    private static bool TryFormat<T>(T value, Span<char> destination, out int written, string? format)
    {
        var inv = CultureInfo.InvariantCulture;
        if (typeof(T) == typeof(int)) return Unsafe.As<T, int>(ref value).TryFormat(destination, out written, format, inv);
        if (typeof(T) == typeof(long)) return Unsafe.As<T, long>(ref value).TryFormat(destination, out written, format, inv);
        if (typeof(T) == typeof(float)) return Unsafe.As<T, float>(ref value).TryFormat(destination, out written, format, inv);
        if (typeof(T) == typeof(double)) return Unsafe.As<T, double>(ref value).TryFormat(destination, out written, format, inv);
        if (typeof(T) == typeof(string)) return TryCopy(Unsafe.As<T, string?>(ref value), destination, out written);
        if (value is ISpanFormattable spanFormattable) return spanFormattable.TryFormat(destination, out written, format, inv);
        if (value is IFormattable formattable) return TryCopy(formattable.ToString(format, inv), destination, out written);
        return TryCopy(value?.ToString(), destination, out written);
    }

    private static bool TryCopy(string? text, Span<char> destination, out int written)
    {
        written = text?.Length ?? 0;
        return text == null || text.TryCopyTo(destination);
    }
}
