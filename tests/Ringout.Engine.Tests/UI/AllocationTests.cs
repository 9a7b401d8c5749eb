/*
 * Runs a crowded UI screen through a scripted fling and click and requires that, once warm,
 * layout, input routing and draw-list building allocate nothing. The gesture is played twice
 * unmeasured and then once between the meter's start and stop, with geometry rebuilt on each
 * frame.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.UI;
using Ringout.Testing;

namespace Ringout.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public class AllocationTests
{
    [Fact]
    public void BusyScreen_LaysOutRoutesAndBuildsItsDrawListWithoutAllocating()
    {
        var f = new UiFixture(540, 960);
        var banner = UIFactory.CreatePanel(f.Root, "banner", new Vector2(800, 180), Color.Yellow);
        banner.GameObject.AddComponent<Shadow>();
        UIFactory.CreateLabel(banner.RectTransform, "title", "<color=#ff8800>RING</color>OUT", 100, new Vector2(780, 160)).Outline = true;
        var button = UIFactory.CreateButton(f.Root, "play", "PLAY", new Vector2(500, 180), Color.Green);
        button.RectTransform.AnchoredPosition = new Vector2(0, -700);
        var clock = f.Box("clock", new Vector2(-400, -700), new Vector2(200, 200));
        clock.Shape = ImageShape.Circle;
        clock.Type = ImageType.Filled;
        var scroll = UIFactory.CreateScrollList(f.Root, "list", new Vector2(900, 900), out var content);
        for (int i = 0; i < 20; i++)
        {
            var row = UIFactory.CreatePanel(content, "row", new Vector2(900, 110), Color.White);
            UIFactory.CreateLabel(row.RectTransform, "name", "Stage " + i, 40, new Vector2(600, 100), Color.Black);
            row.GameObject.AddComponent<Button>();
        }

        void Frame(int i)
        {
            // Changes the fill on each frame, from 0 up to 59/60 and round again, so the clock's
            // shape differs from one rebuild to the next.
            clock.FillAmount = (i % 60) / 60f;
            f.Frame();
            f.Ui.Rebuild(buildGeometry: true);
        }

        // A fling on the list, coasting, then a click on the button.
        void Gesture()
        {
            int k = 0;
            f.Script.Press(f.Screen(new Vector2(0, -200)));
            // Ten moves of 30 units take the pointer from y = -200 to 70; the 60 frames after the
            // release leave time for coasting.
            for (int i = 0; i < 10; i++) { f.Script.Drag(f.Screen(new Vector2(0, -200 + 30 * i))); Frame(k++); }
            f.Script.Release();
            for (int i = 0; i < 60; i++) Frame(k++);
            // The same point as the button's anchored position, below the list.
            f.Script.Press(f.Screen(new Vector2(0, -700)));
            Frame(k++);
            f.Script.Release();
            for (int i = 0; i < 30; i++) Frame(k++);
        }

        // Warm up: buffers grow and layouts are cached.
        Gesture();
        Gesture();
        var start = AllocationMeter.Start();
        Gesture();
        long allocated = start.Stop();

        // Guards against passing on an empty screen, where nothing would be drawn or allocated.
        Assert.True(f.Ui.DrawList.CommandCount > 10);
        Assert.Equal(0, allocated);
    }
}
