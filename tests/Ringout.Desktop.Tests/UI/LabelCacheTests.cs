using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Text;
using Ringout.Desktop.UI;
using Ringout.Engine;
using Ringout.Engine.UI;
using Ringout.Testing;
using Xunit.Abstractions;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Tests.UI;

[Collection("Raylib window")]
public class LabelCacheTests(ITestOutputHelper output, WindowFixture fixture) : WindowTestBase(output, fixture)
{
    [SkippableFact]
    public void ALabelBackAfterItsTextureWasFreed_IsPaintedAgainWithoutAllocating()
    {
        Fixture.Shared((window, _) =>
        {
            using var font = GameFont.LoadSystem();
            using var text = new TextRenderer(font);
            var renderer = new CanvasRenderer(text);
            var cache = renderer.Labels!;
            cache.KeepFrames = 4;
            var scene = new Scene("labels");
            scene.Input.ScreenSize = new Vector2(Width, Height);
            var canvas = UIFactory.CreateCanvas(scene);
            var stays = UIFactory.CreateLabel(canvas.RectTransform, "stays", "12345", 90, new Vector2(900, 200), EColor.White);
            stays.RectTransform.AnchoredPosition = new Vector2(0, 300);
            var comesBack = UIFactory.CreateLabel(canvas.RectTransform, "back", "67890", 90, new Vector2(900, 200), EColor.White);
            comesBack.Outline = true;
            var ui = UISystem.For(scene);

            byte[] Frame(bool read = false)
            {
                scene.RunFrame(1f / 60f);
                window.BeginFrame();
                Raylib.ClearBackground(new Color(40, 90, 160, 255));
                renderer.Draw(ui);
                var px = read ? window.ReadPixels(out int w, out int h) : [];
                window.EndFrame();
                scene.EndFrame();
                return px;
            }

            for (int i = 0; i < 5; i++) Frame();
            var before = Frame(read: true);
            int count = cache.Count;
            // Gone long enough for its texture to be freed (the cache looks every 32 frames).
            comesBack.GameObject.SetActive(false);
            for (int i = 0; i < 40; i++) Frame();
            Assert.Equal(count - 1, cache.Count);

            int paints = cache.Paints;
            comesBack.GameObject.SetActive(true);
            var meter = AllocationMeter.Start();
            for (int i = 0; i < 5; i++) Frame();
            long allocated = meter.Stop();
            var after = Frame(read: true);

            Assert.Equal(1, cache.Paints - paints);
            Assert.Equal(count, cache.Count);
            Assert.True(before.AsSpan().SequenceEqual(after), "the label painted again differs from its first painting");
            Assert.Equal(0, allocated);
        });
    }
}
