using System.Buffers.Binary;

namespace Ringout.Desktop.Text;

/// <summary>
/// The few tables of a TrueType/OpenType file that layout needs: units per em, the horizontal
/// header's ascender, descender and line gap (the values the rasteriser uses to place the
/// baseline), advance widths and the character map. Reading them ourselves gives exact metrics
/// without a window and tells which face of a fallback chain has a character.
/// </summary>
public sealed class TrueTypeInfo
{
    private readonly byte[] data;
    private readonly int hmtx;
    private readonly int numberOfHMetrics;
    private readonly int cmapSubtable;
    private readonly int cmapFormat;
    private readonly Dictionary<int, int> glyphCache = new();

    private TrueTypeInfo(string? path, byte[] data, int unitsPerEm, int ascender, int descender, int lineGap,
        int hmtx, int numberOfHMetrics, int cmapSubtable, int cmapFormat)
    {
        Path = path;
        this.data = data;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.hmtx = hmtx;
        this.numberOfHMetrics = numberOfHMetrics;
        this.cmapSubtable = cmapSubtable;
        this.cmapFormat = cmapFormat;
    }

    public string? Path { get; }

    /// <summary>The whole file, as the rasteriser wants it.</summary>
    public ReadOnlySpan<byte> Data => data;

    internal byte[] DataArray => data;

    public int UnitsPerEm { get; }

    /// <summary>Font units above the baseline (positive).</summary>
    public int Ascender { get; }

    /// <summary>Font units below the baseline (negative, as stored).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// True when the glyphs are outlines the rasteriser can draw. Colour emoji fonts keep theirs
    /// as bitmaps (their characters map, but draw as nothing), so they cannot stand in for text.
    /// </summary>
    public bool HasOutlines { get; private init; }

    public static TrueTypeInfo? TryLoad(string path)
    {
        try
        {
            return TryParse(File.ReadAllBytes(path), path);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Reads a font file held in memory; null when it is not a single TrueType/OpenType font.</summary>
    public static TrueTypeInfo? TryParse(byte[] data, string? path = null)
    {
        try
        {
            return Parse(data, path);
        }
        catch (ArgumentOutOfRangeException) { return null; }
        catch (IndexOutOfRangeException) { return null; }
    }

    private static TrueTypeInfo? Parse(byte[] d, string? path)
    {
        if (d.Length < 12) return null;
        uint version = U32(d, 0);
        // 1.0 (TrueType outlines), 'OTTO' (CFF outlines), 'true' (old Apple). Collections are not read.
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565) return null;
        int numTables = U16(d, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        bool outlines = false;
        for (int t = 0; t < numTables; t++)
        {
            int rec = 12 + 16 * t;
            uint tag = U32(d, rec);
            int offset = checked((int)U32(d, rec + 8));
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x676C7966 or 0x43464620 or 0x43464632: outlines = true; break; // glyf, CFF, CFF2
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return null;

        int upm = U16(d, head + 18);
        if (upm is < 16 or > 16384) return null;
        int ascender = S16(d, hhea + 4);
        int descender = S16(d, hhea + 6);
        int lineGap = S16(d, hhea + 8);
        int nh = U16(d, hhea + 34);
        if (nh == 0 || ascender - descender <= 0) return null;

        // Prefer the full-repertoire map (format 12), then the BMP map (format 4), Unicode or Windows.
        int best = -1, bestFormat = 0, bestRank = -1;
        int n = U16(d, cmap + 2);
        for (int k = 0; k < n; k++)
        {
            int rec = cmap + 4 + 8 * k;
            int platform = U16(d, rec);
            int encoding = U16(d, rec + 2);
            int sub = cmap + checked((int)U32(d, rec + 4));
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int rank = format == 12 ? 2 : format == 4 ? 1 : -1;
            if (rank > bestRank)
            {
                best = sub;
                bestFormat = format;
                bestRank = rank;
            }
        }
        if (best < 0) return null;

        return new TrueTypeInfo(path, d, upm, ascender, descender, lineGap, hmtx, nh, best, bestFormat) { HasOutlines = outlines };
    }

    /// <summary>Glyph index of a codepoint, 0 when the font does not have it.</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        if (glyphCache.TryGetValue(codepoint, out int g)) return g;
        try
        {
            g = cmapFormat == 12 ? Lookup12(codepoint) : Lookup4(codepoint);
        }
        catch (ArgumentOutOfRangeException)
        {
            g = 0; // a damaged map: treat the character as missing rather than crash a draw
        }
        glyphCache[codepoint] = g;
        return g;
    }

    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>Advance width of a codepoint in font units (that of glyph 0 when missing).</summary>
    public int AdvanceUnits(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        int i = Math.Min(glyph, numberOfHMetrics - 1);
        return U16(data, hmtx + 4 * i);
    }

    /// <summary>Advance as a fraction of the em.</summary>
    public float AdvanceEm(int codepoint) => AdvanceUnits(codepoint) / (float)UnitsPerEm;

    private int Lookup12(int cp)
    {
        var d = data;
        long groups = U32(d, cmapSubtable + 12);
        int lo = 0, hi = (int)Math.Min(groups, int.MaxValue) - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int rec = cmapSubtable + 16 + 12 * mid;
            long start = U32(d, rec);
            long end = U32(d, rec + 4);
            if (cp < start) hi = mid - 1;
            else if (cp > end) lo = mid + 1;
            else return (int)(U32(d, rec + 8) + (cp - start));
        }
        return 0;
    }

    private int Lookup4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var d = data;
        int t = cmapSubtable;
        int segX2 = U16(d, t + 6);
        int ends = t + 14;
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int end = U16(d, ends + 2 * mid);
            int start = U16(d, starts + 2 * mid);
            if (cp > end) { lo = mid + 1; continue; }
            if (cp < start) { hi = mid - 1; continue; }
            int delta = S16(d, deltas + 2 * mid);
            int rangeAt = ranges + 2 * mid;
            int range = U16(d, rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int glyph = U16(d, rangeAt + range + 2 * (cp - start));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));

    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
