/*
 * Checks Color parsing, hex output, arithmetic and conversion to bytes. Channels are floats from 0
 * to 1, so many cases turn on how they round and clamp on the way to 0 to 255.
 */
using Ringout.Engine.Core;

namespace Ringout.Engine.Tests.Text;

public class ColorTests
{
    /// <summary>
    /// Short forms double each digit: "#F808" means FF 88 00 88, so its alpha is 136. Names and hex
    /// digits ignore case.
    /// </summary>
    [Theory]
    [InlineData("#FF8800", 255, 136, 0, 255)]
    [InlineData("#ff880080", 255, 136, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("LightBlue", 173, 216, 230, 255)]
    [InlineData("grey", 128, 128, 128, 255)]
    [InlineData("gray", 128, 128, 128, 255)]
    [InlineData("yellow", 255, 235, 4, 255)]
    public void TryParseHtml_ReadsHexAndNames(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(new Color32((byte)r, (byte)g, (byte)b, (byte)a), c.ToColor32());
    }

    [Theory]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("FF8800")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("reddish")]
    [InlineData("#")]
    public void TryParseHtml_RejectsOtherText(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var c));
        // The out value is set even on failure, so callers get a clear colour.
        Assert.Equal(Color.Clear, c);
    }

    [Fact]
    public void FromHex_AcceptsABareHexAndThrowsOnGarbage()
    {
        // FromHex takes digits without "#", which TryParseHtml rejects.
        Assert.Equal(Color.FromBytes(0, 0x80, 0xFF), Color.FromHex("0080FF"));
        Assert.Throws<FormatException>(() => Color.FromHex("nope"));
    }

    [Fact]
    public void ToHex_RoundsEachChannel_AsTheResultsTableWritesIt()
    {
        // 0.9215686 * 255 is about 235, or EB, and 0.0156863 * 255 is about 4.
        Assert.Equal("#FFEB04FF", new Color(1f, 0.9215686f, 0.0156863f, 1f).ToHex());
        Assert.Equal("#FF0000", Color.Red.ToHexRgb());
        // Out-of-range channels clamp: 2 gives FF, and both -1 and NaN give 00.
        Assert.Equal("#FF000000", new Color(2f, -1f, float.NaN, 0f).ToHex());
    }

    [Fact]
    public void LerpAndMultiply_AreComponentWise()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // The factor 3 is clamped to 1, so the result stops at white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.25f), new Color(1f, 1f, 0f, 0.5f) * new Color(0.5f, 0f, 1f, 0.5f));
        var bytes = (Color32)new Color(0.5f, 0.25f, 1f, 0f);
        // 0.5 * 255 is 127.5 and rounds up to 128; 63.75 becomes 64.
        Assert.Equal(new Color32(128, 64, 255, 0), bytes);
        Assert.Equal(Color.FromBytes(128, 64, 255, 0), (Color)bytes);
    }
}
