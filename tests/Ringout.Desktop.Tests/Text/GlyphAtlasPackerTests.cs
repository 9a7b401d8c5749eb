using Ringout.Desktop.Text;

namespace Ringout.Desktop.Tests.Text;

public class GlyphAtlasPackerTests
{
    public static TheoryData<string, int[], int[], int> Sets() => new()
    {
        // A few tall symbols with the wide padding of the largest atlas: the set raylib's own
        // packer dropped its last glyphs from.
        { "tall symbols", Repeat(10, 128), Repeat(10, 150), 25 },
        // Everyday text: many small glyphs of a few heights.
        { "latin", Cycle(190, [14, 20, 26, 9]), Cycle(190, [24, 32, 30, 6]), 6 },
        // Spaces and other blank glyphs take no room; one huge glyph among small ones.
        { "blanks and a giant", [0, 12, 0, 300, 12, 12], [0, 20, 32, 310, 20, 0], 8 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryGlyph_GetsItsOwnPaddedPlaceInsideAPowerOfTwoAtlas(string set, int[] widths, int[] heights, int padding)
    {
        var x = new int[widths.Length];
        var y = new int[widths.Length];
        Assert.True(GlyphAtlasPacker.TryPack(widths, heights, padding, x, y, out int aw, out int ah), set);
        Assert.True(IsPowerOfTwo(aw) && IsPowerOfTwo(ah), $"{set}: {aw}x{ah}");
        for (int i = 0; i < widths.Length; i++)
        {
            if (widths[i] <= 0 || heights[i] <= 0) continue;
            Assert.True(x[i] >= padding && y[i] >= padding && x[i] + widths[i] + padding <= aw && y[i] + heights[i] + padding <= ah,
                $"{set}: glyph {i} at {x[i]},{y[i]} in {aw}x{ah}");
            for (int j = 0; j < i; j++)
            {
                if (widths[j] <= 0 || heights[j] <= 0) continue;
                // Two paddings between neighbours: the padded cells may touch, never overlap.
                bool apart = x[i] + widths[i] + padding <= x[j] - padding || x[j] + widths[j] + padding <= x[i] - padding
                    || y[i] + heights[i] + padding <= y[j] - padding || y[j] + heights[j] + padding <= y[i] - padding;
                Assert.True(apart, $"{set}: glyphs {j} and {i} closer than two paddings");
            }
        }
    }

    [Fact]
    public void AGlyphWiderThanTheLargestTexture_IsRefused()
    {
        Assert.False(GlyphAtlasPacker.TryPack([GlyphAtlasPacker.MaxSide], [10], 4, new int[1], new int[1], out _, out _));
    }

    private static bool IsPowerOfTwo(int v) => v > 0 && (v & (v - 1)) == 0;

    private static int[] Repeat(int count, int value) => Enumerable.Repeat(value, count).ToArray();

    private static int[] Cycle(int count, int[] values) => Enumerable.Range(0, count).Select(i => values[i % values.Length]).ToArray();
}
