namespace Ringout.Desktop.Text;

/// <summary>
/// Places glyph images in an atlas: rows of glyphs, tallest first, each with <c>padding</c> clear
/// texels on every side (so two neighbours are two paddings apart and an outline drawn from one
/// never reaches the other), in the smallest power-of-two texture that holds every glyph.
/// Raylib's own packer guesses the texture from the pixel size and leaves out the last glyphs
/// when tall ones (symbols, emoji) or a wide padding fill its rows early.
/// </summary>
internal static class GlyphAtlasPacker
{
    /// <summary>The largest texture side we ask the graphics driver for.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Packs glyphs of the given sizes. <paramref name="x"/> and <paramref name="y"/> receive each
    /// glyph's top-left corner; an empty glyph (no width or height) gets no room and stays at 0, 0.
    /// Returns false when even the largest texture cannot hold them.
    /// </summary>
    public static bool TryPack(ReadOnlySpan<int> widths, ReadOnlySpan<int> heights, int padding, Span<int> x, Span<int> y, out int atlasWidth, out int atlasHeight)
    {
        int n = widths.Length;
        if (heights.Length != n || x.Length < n || y.Length < n) throw new ArgumentException("one size, one place per glyph");
        var order = new int[n];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            if (widths[i] <= 0 || heights[i] <= 0) continue;
            long w = widths[i] + 2L * padding, h = heights[i] + 2L * padding;
            area += w * h;
            widest = (int)Math.Max(widest, w);
        }
        // Tallest first keeps each row's wasted strip small; equal heights keep their order.
        var hs = heights.ToArray();
        Array.Sort(order, (a, b) => hs[a] != hs[b] ? hs[b].CompareTo(hs[a]) : a.CompareTo(b));

        // Start from the smallest square that could hold the area, then grow (wide first, as
        // raylib's atlases are) until the rows fit.
        int side = 16;
        while ((long)side * side < area || side < widest) side *= 2;
        int aw = side, ah = side / 2 >= 1 ? side / 2 : 1;
        if ((long)aw * ah < area) ah = side;
        while (aw <= MaxSide && ah <= MaxSide)
        {
            if (Fits(widths, heights, order, padding, aw, ah, x, y))
            {
                atlasWidth = aw;
                atlasHeight = ah;
                return true;
            }
            if (ah < aw) ah *= 2;
            else aw *= 2;
        }
        atlasWidth = atlasHeight = 0;
        return false;
    }

    private static bool Fits(ReadOnlySpan<int> widths, ReadOnlySpan<int> heights, int[] order, int padding, int aw, int ah, Span<int> x, Span<int> y)
    {
        int penX = 0, rowTop = 0, rowHeight = 0;
        foreach (int i in order)
        {
            x[i] = y[i] = 0;
            if (widths[i] <= 0 || heights[i] <= 0) continue;
            int w = widths[i] + 2 * padding, h = heights[i] + 2 * padding;
            if (w > aw) return false;
            if (penX + w > aw)
            {
                rowTop += rowHeight;
                penX = 0;
                rowHeight = 0;
            }
            if (rowTop + h > ah) return false;
            x[i] = penX + padding;
            y[i] = rowTop + padding;
            penX += w;
            if (h > rowHeight) rowHeight = h;
        }
        return true;
    }
}
