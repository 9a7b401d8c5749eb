/*
 * Checks the flat list of UI elements that CollectElements gathers from a canvas: where each one
 * lies in the window, which are left out, and what text and usability they report. Each test
 * builds a small screen with UiFixture, collects the list once and looks elements up by object
 * name.
 */
using System.Numerics;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.UI;

public class ElementListTests
{
    private static List<UiElement> Elements(UiFixture f)
    {
        var list = new List<UiElement>();
        f.Ui.CollectElements(list);
        return list;
    }

    /// <summary>
    /// Fails when the name is missing and also when it occurs twice, so names must be unique within
    /// a test's screen.
    /// </summary>
    private static UiElement Named(List<UiElement> list, string name) => Assert.Single(list, e => e.Object.Name == name);

    [Theory]
    // At half the reference size every canvas unit is half a pixel.
    [InlineData(540f, 960f, 220f, 55f, 100f, 50f)]
    [InlineData(1080f, 1920f, 440f, 110f, 200f, 100f)]
    public void Rects_AreWindowPixelsFromTheTopLeft(float w, float h, float x, float y, float rw, float rh)
    {
        var f = new UiFixture(w, h);
        // Positions count from the canvas centre with y upwards. At 1080 by 1920 the left edge is
        // 540 - 100 = 440 and the top is 960 - 800 - 50 = 110; the half-size window halves both.
        f.Box("High", new Vector2(0f, 800f), new Vector2(200f, 100f));

        var high = Named(Elements(f), "High");

        Assert.Equal(x, high.Rect.X, 0.01f);
        Assert.Equal(y, high.Rect.Y, 0.01f);
        Assert.Equal(rw, high.Rect.Width, 0.01f);
        Assert.Equal(rh, high.Rect.Height, 0.01f);
    }

    [Fact]
    public void HiddenAndFadedParts_AreLeftOut_AndControlsSayWhetherTheyCanBeUsed()
    {
        var f = new UiFixture(540f, 960f);
        var hidden = f.Box("Hidden", Vector2.Zero, new Vector2(50f, 50f));
        hidden.GameObject.SetActive(false);
        var faded = f.Box("FadedPanel", new Vector2(0f, 300f), new Vector2(300f, 300f));
        faded.GameObject.AddComponent<CanvasGroup>().Alpha = 0f;
        // Opaque itself and without a group of its own: it is left out because of its parent's
        // zero alpha.
        f.Box("InFaded", Vector2.Zero, new Vector2(40f, 40f), faded.RectTransform);
        var on = f.Box("On", new Vector2(0f, -300f), new Vector2(200f, 80f));
        on.GameObject.AddComponent<Button>();
        var off = f.Box("Off", new Vector2(0f, -500f), new Vector2(200f, 80f));
        off.GameObject.AddComponent<Button>().Interactable = false;
        UIFactory.CreateLabel(f.Root, "Caption", "Hello", 40f, new Vector2(300f, 60f));

        var list = Elements(f);

        Assert.DoesNotContain(list, e => e.Object.Name is "Hidden" or "FadedPanel" or "InFaded");
        Assert.True(Named(list, "On").Interactable);
        Assert.False(Named(list, "Off").Interactable);
        Assert.Equal("Hello", Named(list, "Caption").Text);
        // An element without text reports null, not an empty string.
        Assert.Null(Named(list, "On").Text);
        Assert.False(Named(list, "Caption").Interactable);
    }

    [Fact]
    public void AnElementScrolledOutOfItsMask_IsLeftOut()
    {
        var f = new UiFixture(540f, 960f);
        var viewport = f.Box("Viewport", Vector2.Zero, new Vector2(400f, 200f));
        viewport.GameObject.AddComponent<RectMask2D>();
        f.Box("Inside", Vector2.Zero, new Vector2(100f, 100f), viewport.RectTransform);
        f.Box("Below", new Vector2(0f, -400f), new Vector2(100f, 100f), viewport.RectTransform);
        // The mask reaches 100 units above and below its centre. This box spans 70 to 170, so 30
        // units still show and it stays listed, while the one at -400 spans -450 to -350 and lies
        // wholly outside.
        f.Box("Across", new Vector2(0f, 120f), new Vector2(100f, 100f), viewport.RectTransform);

        var names = Elements(f).Select(e => e.Object.Name).ToList();

        Assert.Contains("Inside", names);
        Assert.Contains("Across", names);
        Assert.DoesNotContain("Below", names);
    }
}
