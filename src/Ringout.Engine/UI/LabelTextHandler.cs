using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Ringout.Engine.UI;

/// <summary>
/// Writes an interpolated text straight into a label's buffer: <c>label.SetText($"{exp} EXP")</c>.
/// Numbers, enums and other span-formattable values are formatted in place with the invariant
/// culture (no boxing, no string); the label compares the result with what it shows and keeps it.
/// </summary>
[InterpolatedStringHandler]
public ref struct LabelTextHandler
{
    private readonly Label label;
    private Span<char> buffer;
    private int length;

    public LabelTextHandler(int literalLength, int formattedCount, Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        this.label = label;
        buffer = label.Pending(literalLength + formattedCount * 8);
        length = 0;
    }

    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        if (value.Length > buffer.Length - length) Grow(value.Length);
        value.CopyTo(buffer[length..]);
        length += value.Length;
    }

    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    /// <summary>What a kept builder holds, copied chunk by chunk (no string of it is made).</summary>
    public void AppendFormatted(StringBuilder? value)
    {
        if (value == null) return;
        foreach (var chunk in value.GetChunks()) AppendFormatted(chunk.Span);
    }

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null)
    {
        _ = format;
        int start = length;
        AppendFormatted(value);
        Align(start, alignment);
    }

    public void AppendFormatted<T>(T value) where T : ISpanFormattable => AppendFormatted(value, 0, null);

    public void AppendFormatted<T>(T value, string? format) where T : ISpanFormattable => AppendFormatted(value, 0, format);

    public void AppendFormatted<T>(T value, int alignment) where T : ISpanFormattable => AppendFormatted(value, alignment, null);

    public void AppendFormatted<T>(T value, int alignment, string? format) where T : ISpanFormattable
    {
        int start = length;
        // A constrained call on the value itself: a number is never boxed, optimised build or not.
        int written;
        while (!value.TryFormat(buffer[length..], out written, format, CultureInfo.InvariantCulture))
            Grow(Math.Max(16, buffer.Length));
        length += written;
        Align(start, alignment);
    }

    /// <summary>Anything else (a bool, a class of ours) shows its ToString, which may allocate.</summary>
    public void AppendFormatted(object? value, int alignment = 0, string? format = null)
    {
        int start = length;
        if (value is IFormattable formattable) AppendFormatted(formattable.ToString(format, CultureInfo.InvariantCulture).AsSpan());
        else if (value != null) AppendFormatted(value.ToString().AsSpan());
        Align(start, alignment);
    }

    /// <summary>Pads what was written from <paramref name="start"/> to the alignment's width
    /// (positive: on the left, negative: on the right), as composite formats do.</summary>
    private void Align(int start, int alignment)
    {
        int width = Math.Abs(alignment);
        int written = length - start;
        if (written >= width) return;
        int pad = width - written;
        if (pad > buffer.Length - length) Grow(pad);
        if (alignment > 0)
        {
            buffer.Slice(start, written).CopyTo(buffer[(start + pad)..]);
            buffer.Slice(start, pad).Fill(' ');
        }
        else
        {
            buffer.Slice(length, pad).Fill(' ');
        }
        length += pad;
    }

    private void Grow(int more) => buffer = label.Pending(Math.Max(buffer.Length * 2, length + more));

    internal readonly void Commit() => label.Commit(length);
}
