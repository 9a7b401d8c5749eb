using Raylib_cs;
using Ringout.Engine.Core;
using Ringout.Engine.UI.Text;

namespace Ringout.Desktop.Text;

/// <summary>
/// Where one glyph's image is and how it sits on the pen position, in ems (y down).
/// <see cref="MaxSpread"/> is how far, in ems, an outline may grow the box: the grown box and the
/// outline's reach beyond it must stay inside the empty gap to the next glyph in the atlas.
/// </summary>
internal readonly record struct GlyphQuad(
    uint TextureId,
    float U0,
    float V0,
    float U1,
    float V1,
    float Left,
    float Top,
    float Width,
    float Height,
    float MaxSpread,
    float TexelsPerEm,
    bool FauxBold);

/// <summary>
/// The game's font: a regular and a bold system face plus fallback faces for Japanese and for
/// emoji and symbols, or raylib's built-in font when no font file exists. Metrics come from the font files themselves,
/// so layout works without a window; glyph atlases are built on first use, at a few pixel sizes,
/// and rebuilt when text needs a character they lack.
/// </summary>
public sealed class GameFont : IFontMetrics, IDisposable
{
    /// <summary>Pixel heights of the atlases; a glyph is drawn from the smallest one at least its size.</summary>
    public static readonly int[] AtlasSizes = { 32, 64, 128 };

    private readonly FontFace? regular;
    private readonly FontFace? bold;
    private readonly FontFace? fallback;
    private readonly FontFace? symbols;
    private readonly FontFace primary;
    private readonly FontFace[] faces;
    private int version;

    /// <summary>Characters every atlas holds from the start: ASCII, Latin-1 and the game's symbols.</summary>
    public static IEnumerable<int> DefaultCodepoints()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (int c in "★☆→←↑↓×•…—–‘’“”€♪♥○●◎△▲▼□■✓✔❤♦♣♠↻�") yield return c;
        // The screens' own signs: with them in from the start, the first frame rebuilds no atlas
        // (each new sign would otherwise rasterise its whole atlas again).
        foreach (int c in "−≤▶☀☂☠☰☺☾♛⚑⚙✎✕✖✚✿❄") yield return c;
    }

    // What the big counters, titles and captions show (the phrases are plain Latin letters), in
    // the largest atlas from its first build: a countdown or a count-up otherwise rebuilds that
    // atlas for each digit it reaches, and a caption for each letter it brings.
    private const string LargeCodepoints = "0123456789+-−/%×:.,!? ★☆ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public GameFont(FontFiles files)
    {
        ArgumentNullException.ThrowIfNull(files);
        regular = FontFace.TryCreate(files.Regular);
        bold = FontFace.TryCreate(files.Bold);
        fallback = FontFace.TryCreate(files.Japanese);
        symbols = FontFace.TryCreate(files.Symbols);
        primary = regular ?? bold ?? FontFace.CreateBuiltin();
        var list = new List<FontFace>();
        if (regular is not null) list.Add(regular);
        if (bold is not null) list.Add(bold);
        if (fallback is not null) list.Add(fallback);
        if (symbols is not null) list.Add(symbols);
        if (list.Count == 0) list.Add(primary);
        faces = list.ToArray();
        if (primary.Ttf is null)
            Log.Warning("<color=cyan><b>Font : no usable font file found; using the built-in font</b></color>");

        foreach (var face in faces)
        {
            if (face == fallback || face == symbols) continue;
            foreach (int cp in DefaultCodepoints()) face.Want(cp);
            foreach (char c in LargeCodepoints) face.WantLarge(c);
        }
    }

    /// <summary>Finds the system fonts and builds the game font from them (no window needed).</summary>
    public static GameFont LoadSystem() => new(SystemFontLocator.Locate());

    /// <summary>True when text is drawn from a font file rather than raylib's built-in font.</summary>
    public bool HasFontFile => primary.Ttf is not null;

    public bool HasBoldFace => bold is not null;

    public bool HasJapanese => fallback is not null;

    /// <summary>True when a face for emoji and symbols was found.</summary>
    public bool HasSymbols => symbols is not null;

    public int Version
    {
        get
        {
            // The built-in font's widths are known only once a window exists.
            if (primary.IsBuiltin && primary.RefreshBuiltin()) version++;
            return version;
        }
    }

    public float Advance(int codepoint, float size, bool isBold)
    {
        var (face, cp) = Resolve(codepoint, isBold);
        return face.AdvanceEm(cp) * size;
    }

    public float Ascent(float size) => primary.AscentEm * size;

    public float LineHeight(float size) => primary.LineHeightEm * size;

    /// <summary>Makes sure atlases built from now on hold every character of <paramref name="text"/>.</summary>
    public void Preload(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp < 0x20 || RichText.IsInvisible(cp)) continue;
            var (face, resolved) = Resolve(cp, false);
            face.Want(resolved);
            var (boldFace, boldCp) = Resolve(cp, true);
            boldFace.Want(boldCp);
        }
    }

    /// <summary>The face that draws a character, and the character it draws (a replacement when no face has it).</summary>
    internal (FontFace Face, int Codepoint) Resolve(int codepoint, bool isBold)
    {
        var first = isBold ? bold ?? regular : regular ?? bold;
        if (first is null) return (primary, codepoint);
        if (first.Has(codepoint)) return (first, codepoint);
        var second = first == regular ? bold : regular;
        if (second is not null && second.Has(codepoint)) return (second, codepoint);
        if (fallback is not null && fallback.Has(codepoint)) return (fallback, codepoint);
        if (symbols is not null && symbols.Has(codepoint)) return (symbols, codepoint);
        return (first, first.Has(0xFFFD) ? 0xFFFD : '?');
    }

    /// <summary>
    /// Notes a glyph about to be drawn at <paramref name="pixelSize"/> (its em size on screen).
    /// Returns false when its atlas must be (re)built first; <see cref="BuildPending"/> does that.
    /// </summary>
    internal bool Require(int codepoint, bool isBold, float pixelSize)
    {
        var (face, cp) = Resolve(codepoint, isBold);
        return face.Require(cp, face.AtlasClass(pixelSize));
    }

    /// <summary>Builds now every atlas that has characters waiting and none built yet, so that the
    /// first big counter or title a screen shows rebuilds nothing. Needs a window.</summary>
    public void BuildAtlases()
    {
        foreach (var face in faces) face.BuildWanted();
    }

    /// <summary>Builds every atlas that <see cref="Require"/> found lacking. Needs a window.</summary>
    internal void BuildPending()
    {
        foreach (var face in faces) face.BuildPending();
    }

    internal bool TryGetQuad(int codepoint, bool isBold, float pixelSize, out GlyphQuad quad)
    {
        var (face, cp) = Resolve(codepoint, isBold);
        bool faux = isBold && (bold is null || face == fallback || face == symbols);
        return face.TryGetQuad(cp, face.AtlasClass(pixelSize), faux, out quad);
    }

    /// <summary>Writes every built atlas as a PNG into <paramref name="folder"/> (for looking at glyph quality).</summary>
    public void ExportAtlases(string folder)
    {
        for (int f = 0; f < faces.Length; f++) faces[f].ExportAtlases(folder, "face" + f);
    }

    public void Dispose()
    {
        foreach (var face in faces) face.Dispose();
    }
}

/// <summary>One font file and the atlases built from it.</summary>
internal sealed class FontFace : IDisposable
{
    // What each atlas should hold. The small atlases start with the common set; the largest one
    // only ever holds what was drawn that big (titles, counters), which keeps it small.
    private readonly HashSet<int>[] wanted = CreateWantedSets();
    private readonly Atlas?[] atlases = new Atlas?[GameFont.AtlasSizes.Length];
    private readonly bool[] pending = new bool[GameFont.AtlasSizes.Length];
    private bool builtinReady;
    private Font builtinFont;

    private FontFace(TrueTypeInfo? ttf)
    {
        Ttf = ttf;
        if (ttf is not null)
        {
            float upm = ttf.UnitsPerEm;
            EmToPixelHeight = (ttf.Ascender - ttf.Descender) / upm;
            AscentEm = ttf.Ascender / upm;
            LineHeightEm = (ttf.Ascender - ttf.Descender + Math.Max(0, ttf.LineGap)) / upm;
        }
        else
        {
            EmToPixelHeight = 1f;
            AscentEm = 0.8f;
            LineHeightEm = 1.1f;
        }
    }

    public TrueTypeInfo? Ttf { get; }

    public bool IsBuiltin => Ttf is null;

    /// <summary>Raylib sizes a font by its ascender-to-descender height; this many of those per em.</summary>
    public float EmToPixelHeight { get; }

    public float AscentEm { get; }

    public float LineHeightEm { get; }

    public static FontFace? TryCreate(string? path)
    {
        if (path is null) return null;
        var info = TrueTypeInfo.TryLoad(path);
        return info is null ? null : new FontFace(info);
    }

    public static FontFace CreateBuiltin() => new(null);

    public bool Has(int codepoint) => Ttf is null ? codepoint is >= 0x20 and <= 0xFF : Ttf.HasGlyph(codepoint);

    public float AdvanceEm(int codepoint)
    {
        if (Ttf is not null) return Ttf.AdvanceEm(codepoint);
        if (!builtinReady) return 0.6f;
        int index = Raylib.GetGlyphIndex(builtinFont, codepoint);
        unsafe
        {
            var glyph = builtinFont.Glyphs[index];
            float w = glyph.AdvanceX != 0 ? glyph.AdvanceX : builtinFont.Recs[index].Width;
            // Raylib spaces its built-in font by a tenth of the size.
            return (w + builtinFont.BaseSize / 10f) / builtinFont.BaseSize;
        }
    }

    /// <summary>Picks up raylib's built-in font once a window exists. True when that just happened.</summary>
    public bool RefreshBuiltin()
    {
        if (builtinReady || !Raylib.IsWindowReady()) return false;
        builtinFont = Raylib.GetFontDefault();
        builtinReady = builtinFont.GlyphCount > 0;
        return builtinReady;
    }

    public int AtlasClass(float emPixels)
    {
        float px = emPixels * EmToPixelHeight;
        var sizes = GameFont.AtlasSizes;
        for (int k = 0; k < sizes.Length; k++)
            if (sizes[k] >= px * 0.9f) return k;
        return sizes.Length - 1;
    }

    private static HashSet<int>[] CreateWantedSets()
    {
        var sets = new HashSet<int>[GameFont.AtlasSizes.Length];
        for (int k = 0; k < sets.Length; k++) sets[k] = new HashSet<int>();
        return sets;
    }

    /// <summary>Asks the everyday atlases (all but the largest) to hold a character from their next build on.</summary>
    public void Want(int codepoint)
    {
        for (int k = 0; k < wanted.Length - 1; k++) Want(codepoint, k);
    }

    /// <summary>Asks the largest atlas to hold a character from its first build on.</summary>
    public void WantLarge(int codepoint) => Want(codepoint, wanted.Length - 1);

    private void Want(int codepoint, int cls)
    {
        var set = wanted[cls];
        if (!Has(codepoint) || !set.Add(codepoint)) return;
        // Kana and CJK punctuation come as a block: a Japanese line needs most of them soon.
        if (codepoint is >= 0x3000 and <= 0x30FF && Ttf is not null)
        {
            for (int c = 0x3000; c <= 0x30FF; c++)
                if (Ttf.HasGlyph(c)) set.Add(c);
        }
    }

    public bool Require(int codepoint, int cls)
    {
        if (IsBuiltin)
        {
            RefreshBuiltin();
            return true;
        }
        var atlas = atlases[cls];
        if (atlas is not null && atlas.Index.ContainsKey(codepoint)) return true;
        if (!Has(codepoint)) return true; // nothing to build; drawn as nothing
        Want(codepoint, cls);
        pending[cls] = true;
        return false;
    }

    public void BuildWanted()
    {
        for (int k = 0; k < pending.Length; k++)
            if (atlases[k] is null && wanted[k].Count > 0) pending[k] = true;
        BuildPending();
    }

    public void BuildPending()
    {
        for (int k = 0; k < pending.Length; k++)
        {
            if (!pending[k]) continue;
            pending[k] = false;
            Build(k);
        }
    }

    private unsafe void Build(int cls)
    {
        if (Ttf is null || !Raylib.IsWindowReady()) return;
        int size = GameFont.AtlasSizes[cls];
        var codepoints = new int[wanted[cls].Count];
        wanted[cls].CopyTo(codepoints);
        Array.Sort(codepoints);

        // Wide padding around each glyph leaves room for the outline shader to reach past the
        // glyph's edge without picking up its neighbours in the atlas.
        int padding = AtlasPadding(size);
        Font font = default;
        fixed (byte* fileData = Ttf.DataArray)
        fixed (int* cps = codepoints)
        {
            var glyphs = Raylib.LoadFontData(fileData, Ttf.DataArray.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                Log.Error($"<color=cyan><b>Font : could not rasterise {Ttf.Path} at {size}px</b></color>");
                return;
            }
            if (!TryComposeAtlas(glyphs, codepoints.Length, padding, out var image, out var recs))
            {
                Log.Error($"<color=cyan><b>Font : {codepoints.Length} glyphs at {size}px do not fit one atlas of {Ttf.Path}</b></color>");
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return;
            }
            // The smaller copies are made here rather than by the graphics driver: a software
            // rasteriser spends most of the first frame preparing its own mipmap path.
            Raylib.ImageMipmaps(ref image);
            font.BaseSize = size;
            font.GlyphCount = codepoints.Length;
            font.GlyphPadding = padding;
            font.Glyphs = glyphs;
            font.Recs = recs;
            font.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
        }
        if (font.Texture.Id == 0)
        {
            Log.Error($"<color=cyan><b>Font : could not build a {size}px atlas from {Ttf.Path}</b></color>");
            Raylib.UnloadFont(font);
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);

        var index = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++) index[font.Glyphs[i].Value] = i;

        var old = atlases[cls];
        atlases[cls] = new Atlas(font, index, size, Ttf);
        if (old is not null) Raylib.UnloadFont(old.Font);
    }

    public void ExportAtlases(string folder, string prefix)
    {
        for (int k = 0; k < atlases.Length; k++)
        {
            if (atlases[k] is not { } a) continue;
            var image = Raylib.LoadImageFromTexture(a.Font.Texture);
            Raylib.ExportImage(image, System.IO.Path.Combine(folder, $"{prefix}-{a.Size}.png"));
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Lays the glyphs out with our own packer and copies them into one grey-and-alpha image
    /// (white, the glyph's coverage as alpha), as the text shader samples it. The image and the
    /// rectangles come from raylib's allocator, so unloading the font frees them as usual.
    /// </summary>
    private static unsafe bool TryComposeAtlas(GlyphInfo* glyphs, int count, int padding, out Image image, out Rectangle* recs)
    {
        image = default;
        recs = null;
        var widths = new int[count];
        var heights = new int[count];
        for (int i = 0; i < count; i++)
        {
            bool drawn = glyphs[i].Image.Data != null;
            widths[i] = drawn ? glyphs[i].Image.Width : 0;
            heights[i] = drawn ? glyphs[i].Image.Height : 0;
        }
        var xs = new int[count];
        var ys = new int[count];
        if (!GlyphAtlasPacker.TryPack(widths, heights, padding, xs, ys, out int aw, out int ah)) return false;

        var data = (byte*)Raylib.MemAlloc((uint)(aw * ah * 2));
        for (int k = 0; k < aw * ah; k++) data[k * 2] = 255;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (int i = 0; i < count; i++)
        {
            recs[i] = new Rectangle(xs[i], ys[i], widths[i], heights[i]);
            var src = (byte*)glyphs[i].Image.Data;
            for (int gy = 0; gy < heights[i]; gy++)
            {
                byte* row = data + ((ys[i] + gy) * aw + xs[i]) * 2 + 1;
                for (int gx = 0; gx < widths[i]; gx++) row[gx * 2] = src[gy * widths[i] + gx];
            }
        }
        image = new Image { Data = data, Width = aw, Height = ah, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        return true;
    }

    /// <summary>Transparent texels kept around each glyph in an atlas of this pixel height.</summary>
    public static int AtlasPadding(int size) => Math.Max(4, size / 5);

    public unsafe bool TryGetQuad(int codepoint, int cls, bool fauxBold, out GlyphQuad quad)
    {
        quad = default;
        Font font;
        int i;
        float ascentAtBase;
        float pxPerEm;
        if (IsBuiltin)
        {
            if (!builtinReady) return false;
            font = builtinFont;
            i = Raylib.GetGlyphIndex(font, codepoint);
            ascentAtBase = 0f;
            pxPerEm = font.BaseSize;
        }
        else
        {
            var atlas = atlases[cls];
            if (atlas is null || !atlas.Index.TryGetValue(codepoint, out i)) return false;
            font = atlas.Font;
            ascentAtBase = atlas.AscentAtBase;
            pxPerEm = atlas.Size / EmToPixelHeight;
        }

        var rec = font.Recs[i];
        var glyph = font.Glyphs[i];
        if (rec.Width <= 0f || rec.Height <= 0f) return false;
        // The quad hugs the glyph with one texel to spare for filtering, so empty padding costs
        // no fill; an outline grows it again. Growing by r and sampling r further must stay
        // short of the neighbour two paddings away, mip blur included.
        float pad = font.GlyphPadding;
        float margin = MathF.Min(1f, pad);
        float tw = font.Texture.Width, th = font.Texture.Height;
        float sx = rec.X - margin, sy = rec.Y - margin, sw = rec.Width + 2f * margin, sh = rec.Height + 2f * margin;
        float top = IsBuiltin ? -AscentEm * pxPerEm : glyph.OffsetY - ascentAtBase;
        quad = new GlyphQuad(
            font.Texture.Id,
            sx / tw, sy / th, (sx + sw) / tw, (sy + sh) / th,
            (glyph.OffsetX - margin) / pxPerEm,
            (top - margin) / pxPerEm,
            sw / pxPerEm,
            sh / pxPerEm,
            MathF.Max(0f, pad * 0.75f - 1f) / pxPerEm,
            pxPerEm,
            fauxBold);
        return true;
    }

    public void Dispose()
    {
        for (int k = 0; k < atlases.Length; k++)
        {
            if (atlases[k] is { } a && Raylib.IsWindowReady()) Raylib.UnloadFont(a.Font);
            atlases[k] = null;
        }
    }

    private sealed class Atlas
    {
        public Atlas(Font font, Dictionary<int, int> index, int size, TrueTypeInfo ttf)
        {
            Font = font;
            Index = index;
            Size = size;
            // The rasteriser puts each glyph's top relative to a baseline it truncates to whole pixels.
            float scale = size / (float)(ttf.Ascender - ttf.Descender);
            AscentAtBase = (int)(ttf.Ascender * scale);
        }

        public Font Font { get; }

        public Dictionary<int, int> Index { get; }

        public int Size { get; }

        public float AscentAtBase { get; }
    }
}
