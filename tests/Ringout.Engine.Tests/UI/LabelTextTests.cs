/*
 * Checks label text that is composed into reusable buffers, and the layouts made from it. The
 * first class compares SetText, SetNumber and SetFormat with what ordinary strings and
 * string.Format give, both in characters and in layout. The second lays text out through a reused
 * cache and compares it with a layout created from nothing, so leftovers of an earlier text would
 * show. The third warms labels up and then requires that new texts and layouts allocate nothing.
 */
using System.Globalization;
using System.Numerics;
using Ringout.Engine.UI;
using Ringout.Engine.UI.Text;
using Ringout.Testing;

namespace Ringout.Engine.Tests.UI;

public class LabelTextTests
{
    private static Label NewLabel(UiFixture f, float width = 400, bool autoSize = false)
    {
        var label = UIFactory.CreateLabel(f.Root, "text", "", 40, new Vector2(width, 120));
        label.AutoSize = autoSize;
        label.MinSize = 10;
        label.MaxSize = 60;
        return label;
    }

    /// <summary>
    /// Each row holds a name, an action that writes to the label, and the text expected afterwards.
    /// The name is used only as the failure message.
    /// </summary>
    public static TheoryData<string, Action<Label>, string> Compositions()
    {
        // Two copies and nine digits make 129 characters, and the phrase row makes 121, long
        // enough to force a buffer to grow while the text is being written.
        var long60 = new string('x', 60);
        return new()
        {
            { "int and literal", l => l.SetText($"{1234} EXP"), "1234 EXP" },
            { "negative long", l => l.SetText($"{-9876543210L}"), "-9876543210" },
            { "float is invariant", l => l.SetText($"{2.5f:0.0}x"), "2.5x" },
            { "format specifier", l => l.SetText($"{1234567:N0} pts"), "1,234,567 pts" },
            { "alignment pads left and right", l => l.SetText($"[{7,3}|{8,-3}]"), "[  7|8  ]" },
            { "strings and spans", l => l.SetText($"<color=#ff0>{"gold"}</color> {"x".AsSpan()}"), "<color=#ff0>gold</color> x" },
            { "grows past its first buffer", l => l.SetText($"{long60}{long60}{123456789}"), long60 + long60 + "123456789" },
            { "empty", l => l.SetText($""), "" },
            { "number", l => l.SetNumber(42), "42" },
            { "number with format", l => l.SetNumber(0.25, "P0"), string.Format(CultureInfo.InvariantCulture, "{0:P0}", 0.25) },
            { "span", l => l.SetText("abc".AsSpan()), "abc" },
            { "one-argument phrase", l => l.SetFormat("+{0} EXP", 15), "+15 EXP" },
            { "two arguments out of order", l => l.SetFormat("{1}/{0}", 40, 12), "12/40" },
            { "three arguments with specifiers", l => l.SetFormat("{0:D2}:{1:D2} {2}", 3, 7, "left"), "03:07 left" },
            { "phrase longer than its first buffer", l => l.SetFormat(long60 + "{0}" + long60, 5), long60 + "5" + long60 },
        };
    }

    [Theory]
    [MemberData(nameof(Compositions))]
    public void ComposedText_ShowsTheSameCharactersAsTheStringWould(string what, Action<Label> compose, string expected)
    {
        var f = new UiFixture();
        var label = NewLabel(f);
        // Gives the label other text first. Otherwise the row that expects an empty text would
        // pass even if the call did nothing, since a new label is already empty.
        label.Text = "something else first";
        compose(label);
        // Text and TextSpan are both compared, since callers can read the characters either way.
        Assert.True(expected == label.Text, what);
        Assert.True(label.TextSpan.SequenceEqual(expected), what);
    }

    [Theory]
    [InlineData("{{0}} is {0}")]
    [InlineData("{0,5}|{1,-6}|{2,3}")]
    [InlineData("{0 ,4}{1, -5}!")]
    [InlineData("{0:D3}/{1:0.00}/{2:X4}")]
    [InlineData("{2}{0}{2}{1}")]
    [InlineData("<size=135%>{0}</size> {1:N1}")]
    [InlineData("no items at all")]
    [InlineData("")]
    public void PhraseFormat_WritesWhatStringFormatWrites(string format)
    {
        var f = new UiFixture();
        var label = NewLabel(f);
        // Three arguments are passed whatever the format uses; string.Format ignores surplus ones,
        // and SetFormat has to as well. The row with specifiers gives 007/2.50/00FF.
        label.SetFormat(format, 7, 2.5, 255);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, 7, 2.5, 255), label.Text);
        // Repeats on the same label with other argument types. A string has no use for a format
        // specifier, so the row with D3 now gives ab/-1.25/1000.
        label.SetFormat(format, "ab", -1.25f, 4096L);
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, format, "ab", -1.25f, 4096L), label.Text);
    }

    [Theory]
    [InlineData("{0")]
    [InlineData("a } b")]
    [InlineData("{x}")]
    [InlineData("{1} needs two")]
    public void MalformedPhraseFormat_ThrowsAsStringFormatDoes_AndLeavesTheTextAlone(string format)
    {
        var f = new UiFixture();
        var label = NewLabel(f);
        label.Text = "kept";
        // Runs string.Format first to prove that the format really is invalid for one argument,
        // including the row whose only item has index 1.
        Assert.Throws<FormatException>(() => string.Format(CultureInfo.InvariantCulture, format, 1));
        Assert.Throws<FormatException>(() => label.SetFormat(format, 1));
        // The failed call must not leave half a phrase behind, so the old text has to survive the
        // exception.
        Assert.Equal("kept", label.Text);
    }

    [Theory]
    [InlineData("12/40", false)]
    [InlineData("<color=#ff8800>RANK</color> <size=80%>12</size>\\nnext <b>40</b>", false)]
    [InlineData("a long line of words that has to wrap inside the rect more than once", true)]
    public void BufferText_LaysOutAndMeasuresAsTheSameString(string shown, bool autoSize)
    {
        var f = new UiFixture();
        // The two labels share width and sizing and differ only in how their text arrives, so a
        // difference in layout can come only from the buffer path.
        var fromString = NewLabel(f, 300, autoSize);
        var fromBuffer = NewLabel(f, 300, autoSize);
        fromString.Text = shown;
        // Lay out an older text first, so a stale layout or measurement would show.
        fromBuffer.SetText($"{123456}");
        _ = fromBuffer.Layout;
        _ = fromBuffer.PreferredWidth + fromBuffer.PreferredHeight;
        fromBuffer.SetText($"{shown}");
        f.Ui.Rebuild();

        var a = fromString.Layout;
        var b = fromBuffer.Layout;
        Assert.Equal(a.FontSize, b.FontSize);
        Assert.Equal(a.ContentSize, b.ContentSize);
        // Copied to arrays so that the comparison goes glyph by glyph.
        Assert.Equal(a.Glyphs.ToArray(), b.Glyphs.ToArray());
        Assert.Equal(a.Lines.ToArray(), b.Lines.ToArray());
        Assert.Equal(fromString.PreferredWidth, fromBuffer.PreferredWidth);
        Assert.Equal(fromString.PreferredHeight, fromBuffer.PreferredHeight);
        // The caret position is compared too, since it must follow the new text and not the older
        // one measured above.
        Assert.Equal(fromString.CaretX(3), fromBuffer.CaretX(3));
    }

    [Fact]
    public void RewritingTheBuffer_ChangesTheLayoutWithIt()
    {
        // The label swaps and reuses its buffers: whatever keeps the last layout must have kept
        // the characters, not the buffer.
        var f = new UiFixture();
        var label = NewLabel(f);
        // The range crosses from one digit to two: 9 must give one glyph, and 10 must give two
        // with '0' last.
        for (int value = 8; value <= 12; value++)
        {
            label.SetText($"{value}");
            int digits = value.ToString(CultureInfo.InvariantCulture).Length;
            Assert.Equal(digits, label.Layout.Glyphs.Length);
            // Takes the last digit's character: for 12, '0' + 2 is '2'.
            Assert.Equal('0' + value % 10, label.Layout.Glyphs[digits - 1].Codepoint);
        }
    }

    [Fact]
    public void TextVersion_MovesOnlyWhenTheCharactersChange()
    {
        var f = new UiFixture();
        var label = NewLabel(f);
        label.SetText($"{5} EXP");
        int version = label.TextVersion;
        // This write and the two after it spell the same five characters by three different
        // routes, so none of them may move the version.
        label.SetText($"{5} EXP");
        label.Text = "5 EXP";
        label.SetFormat("{0} EXP", 5);
        Assert.Equal(version, label.TextVersion);
        label.SetNumber(6);
        Assert.NotEqual(version, label.TextVersion);
        // Read again so that the last assert judges the Text setter alone and not the SetNumber
        // call before it.
        version = label.TextVersion;
        label.Text = "7";
        Assert.NotEqual(version, label.TextVersion);
    }

    [Fact]
    public void ClonedLabel_KeepsItsTextApartFromTheOriginal()
    {
        var f = new UiFixture();
        var label = NewLabel(f);
        label.SetText($"{100} coins");
        var copy = f.Scene.Instantiate(label.GameObject, f.Root.Transform).GetComponent<Label>()!;
        Assert.Equal("100 coins", copy.Text);
        // Both labels are rewritten after the copy is made; if they shared a buffer, one text
        // would overwrite the other.
        copy.SetText($"{7}");
        label.SetText($"{200} coins");
        Assert.Equal("7", copy.Text);
        Assert.Equal("200 coins", label.Text);
        // The layout is checked as well, because the copy could hold the right text and still show
        // the glyphs of the one it was cloned from.
        Assert.Equal(1, copy.Layout.Glyphs.Length);
    }
}

/// <summary>
/// Takes a layout made directly by TextLayout.Create as the reference, and expects a reused one to
/// match it in full.
/// </summary>
public class ReusedLayoutTests
{
    /// <summary>
    /// The rows differ in what they could leave behind: many wrapped lines and colours, sprites,
    /// several lines, or a shrunken font size. The two flags are wrap and auto-size.
    /// </summary>
    public static TheoryData<string, string, bool, bool> Changes() => new()
    {
        { "long wrapped rich text", "<color=#ffd000>+{0}</color> EXP earned in the <b>final</b> round of the day, well played", true, false },
        { "icons and sizes", "<size=130%><sprite=0></size> 10/100 <sprite=2 tint=1>", false, false },
        { "three lines", "FIRST\nSECOND\nTHIRD", false, true },
        { "auto-sized caption", "SPIN THE ROULETTE AGAIN AND AGAIN", true, true },
    };

    /// <summary>
    /// Mostly shorter than the earlier texts, and including an empty one and one with only a
    /// sprite, so leftover glyphs, sprites or lines would stand out.
    /// </summary>
    private static readonly string[] After = { "7<size=80%>th", "", "★+20", "<sprite=1>", "No thanks" };

    /// <summary>
    /// Compares the lists item by item and then the totals, so that a stale size or fit flag is
    /// caught even when the glyphs agree.
    /// </summary>
    private static void AssertSameLayout(TextLayout fresh, TextLayout reused)
    {
        Assert.Equal(fresh.Glyphs.ToArray(), reused.Glyphs.ToArray());
        Assert.Equal(fresh.Sprites.ToArray(), reused.Sprites.ToArray());
        Assert.Equal(fresh.Lines.ToArray(), reused.Lines.ToArray());
        Assert.Equal(fresh.FontSize, reused.FontSize);
        Assert.Equal(fresh.ContentSize, reused.ContentSize);
        Assert.Equal(fresh.ContentBounds, reused.ContentBounds);
        Assert.Equal(fresh.Fits, reused.Fits);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void LabelMadeAfterAnotherWasDestroyed_LaysOutAsAFreshLayoutWould(string what, string before, bool wrap, bool autoSize)
    {
        var f = new UiFixture();
        foreach (var after in After)
        {
            var old = UIFactory.CreateLabel(f.Root, "old", before, 50, new Vector2(300, 200));
            old.Wrap = wrap;
            old.AutoSize = autoSize;
            old.MinSize = 10;
            old.MaxSize = 80;
            f.Frame();
            // Makes sure the old label really had a layout with glyphs; without one there would be
            // nothing to leak into the next label.
            Assert.True(old.Layout.Glyphs.Length > 0, what);
            // Destroyed before the next label is made, so that its layout storage can be taken
            // over.
            GameObject.Destroy(old.GameObject);

            // Other settings than the destroyed label's: nothing of its layout may show through.
            var label = UIFactory.CreateLabel(f.Root, "new", after, 40, new Vector2(500, 120));
            // Built from the new label's own text, settings and metrics, which leaves reuse as the
            // only difference between the two layouts.
            var fresh = TextLayout.Create(label.TextSpan, label.Settings, label.Metrics);
            AssertSameLayout(fresh, label.Layout);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void CacheGivenBackAndTakenAgain_LaysOutAsAFreshLayoutWould(string what, string before, bool wrap, bool autoSize)
    {
        var metrics = ApproximateFontMetrics.Instance;
        // The same settings serve both texts, so here the text is the only thing that changes
        // between the two uses of a cache.
        var settings = new TextSettings { FontSize = 40, Width = 300, Height = 200, Wrap = wrap, AutoSize = autoSize, MinSize = 10, MaxSize = 80, RichText = true, LineSpacing = 1f };
        foreach (var after in After)
        {
            var cache = TextLayoutPool.Rent();
            Assert.True(cache.Get(before, settings, metrics).Glyphs.Length > 0, what);
            // Returned before the next Rent, so the pool can hand the used cache straight back.
            TextLayoutPool.Return(cache);
            var again = TextLayoutPool.Rent();
            AssertSameLayout(TextLayout.Create(after, settings, metrics), again.Get(after, settings, metrics));
            // Gives the cache back at the end of each pass, so the pool is not drained from one
            // text to the next.
            TextLayoutPool.Return(again);
        }
    }
}

/// <summary>
/// Shares a collection with the other allocation tests, so xUnit does not run them at the same time
/// as these.
/// </summary>
[Collection(AllocationCollection.Name)]
public class LabelTextAllocationTests
{
    [Fact]
    public void LabelSetToManyValues_AllocatesNothingOnceWarm()
    {
        var f = new UiFixture();
        var counter = UIFactory.CreateLabel(f.Root, "counter", "", 60, new Vector2(500, 120));
        counter.AutoSize = true;
        var caption = UIFactory.CreateLabel(f.Root, "caption", "", 40, new Vector2(500, 120));
        // Fitting to the preferred width brings measuring the text into the metered loop,
        // alongside laying it out.
        caption.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var timer = UIFactory.CreateLabel(f.Root, "timer", "", 40, new Vector2(500, 120));
        const string phrase = "<color=#ffd000>+{0:N0}</color> EXP\\n{1}";
        const string other = "{1}/{0}";

        // Puts new text on the three labels and runs a full frame with geometry for each value, so
        // composing, layout and drawing are measured together.
        void Show(int from, int to)
        {
            for (int i = from; i < to; i++)
            {
                counter.SetText($"{i * 37} / {1.5f * i:0.0}");
                // Two formats taking turns on one label, as a row set up with one and counted up with the other.
                if (i % 2 == 0) caption.SetFormat(phrase, i * 1000, i % 7);
                else caption.SetFormat(other, i, "left");
                timer.SetNumber(i);
                f.Frame();
                f.Ui.Rebuild(buildGeometry: true);
            }
        }

        // Warm up on the longest texts the run will show, then show others of the same lengths.
        Show(9000, 9100);
        // Warm and measured values have equal lengths: i * 37 runs from 333000 to 366263, always
        // six digits, and 1.5 * i from 13500.0 to 14848.5. No buffer has a reason to grow during
        // the measured run.
        var meter = AllocationMeter.Start();
        Show(9100, 9900);
        long allocated = meter.Stop();

        // The upper bound is exclusive, so 9899 is the last value shown and proves that the loop
        // ran to its end.
        Assert.Equal("9899", timer.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ALabelsSecondText_AllocatesNothingOnceItsFirstWasSet()
    {
        var f = new UiFixture();
        var label = UIFactory.CreateLabel(f.Root, "exp", "", 40, new Vector2(500, 120));
        // The first text is set outside the measurement, as it may need to create buffers. The
        // second and third must then fit in what exists, even though "122 EXP" is longer than
        // "120".
        label.SetNumber(120);

        var meter = AllocationMeter.Start();
        label.SetNumber(121);
        label.SetText($"{122} EXP");
        long allocated = meter.Stop();

        Assert.Equal(0, allocated);
        // Checked after the meter has stopped, so reading the text back does not count.
        Assert.Equal("122 EXP", label.Text);
    }

    [Fact]
    public void LabelsMadeAfterOthersWereDestroyed_LayOutWithoutAllocating()
    {
        var f = new UiFixture();

        // Builds 24 rows, half of them auto-sized. In round 2, row 3 reads 0203th PLAYER after the
        // leading spaces and the sprite.
        Label[] Screen(int round)
        {
            var labels = new Label[24];
            for (int i = 0; i < labels.Length; i++)
            {
                var label = UIFactory.CreateLabel(f.Root, "row", "", 44, new Vector2(430, 104));
                label.AutoSize = i % 2 == 0;
                label.SetText($"     <sprite=0><color=#FFEB04FF><size=130%>{round * 100 + i:0000}<size=80%>th PLAYER");
                labels[i] = label;
            }
            return labels;
        }

        // A screen that opens, shows its rows and closes, as the results do after every round.
        var shown = Screen(1);
        f.Frame();
        // Reading Layout makes sure that each row has one to give up when it is destroyed.
        foreach (var label in shown) _ = label.Layout;
        foreach (var label in shown) GameObject.Destroy(label.GameObject);
        // Created before the meter starts: making the labels may allocate, and only their layouts
        // are under test.
        var next = Screen(2);

        var meter = AllocationMeter.Start();
        int glyphs = 0;
        // The layouts are read here for the first time by the test, inside the measurement, and
        // the sum is kept to prove they hold glyphs.
        foreach (var label in next) glyphs += label.Layout.Glyphs.Length;
        long allocated = meter.Stop();

        // Each row shows more than ten characters, so a lower total would mean that some layouts
        // came out empty or cut short.
        Assert.True(glyphs > next.Length * 10);
        Assert.Equal(0, allocated);
    }
}
