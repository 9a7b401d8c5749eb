/*
 * Checks that labels whose textures the cache has freed are painted again, pixel for pixel as
 * before, without managed allocation. The body runs on the window fixture's thread, where a local
 * Frame function steps the scene, draws the canvas and reads pixels back only on request. Order
 * matters: draw until settled, keep a reference picture and entry count, hide four labels until
 * their entries go, then show them under the allocation meter.
 */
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
    public void LabelsBackAfterTheirTexturesWereFreed_ArePaintedAgainWithoutAllocating()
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
            // More labels than the cache makes up front, so the ones that come back need the
            // entries freed labels give back.
            for (int i = 0; i < LabelCache.ReservedEntries; i++)
            {
                var filler = UIFactory.CreateLabel(canvas.RectTransform, "filler", $"{i}", 24, new Vector2(60, 30), EColor.White);
                // Sixteen labels to a row, 60 apart, with rows 40 apart going down: i = 17 lands
                // at x = -420, y = 860.
                filler.RectTransform.AnchoredPosition = new Vector2(-480 + 60 * (i % 16), 900 - 40 * (i / 16));
            }
            var comesBack = UIFactory.CreateLabel(canvas.RectTransform, "back", "67890", 90, new Vector2(900, 200), EColor.White);
            comesBack.RectTransform.AnchoredPosition = new Vector2(0, -500);
            comesBack.Outline = true;
            var others = new List<Label>();
            for (int i = 0; i < 3; i++)
            {
                var other = UIFactory.CreateLabel(canvas.RectTransform, "other", $"back {i}", 40, new Vector2(400, 60), EColor.White);
                other.RectTransform.AnchoredPosition = new Vector2(0, -700 - 60 * i);
                others.Add(other);
            }
            void Show(bool on)
            {
                comesBack.GameObject.SetActive(on);
                foreach (var other in others) other.GameObject.SetActive(on);
            }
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
            // Gone long enough for their textures to be freed (the cache looks every 32 frames).
            Show(false);
            // With KeepFrames at 4 and a look every 32 frames, 40 hidden frames are enough
            // wherever the cycle stands, since 4 + 32 = 36.
            for (int i = 0; i < 40; i++) Frame();
            // The four are comesBack and the three others; the fillers are still drawn, so their
            // entries stay.
            Assert.Equal(count - 4, cache.Count);

            int paints = cache.Paints;
            Show(true);
            // Started after Show, so the cost of activating objects is left out; the picture is
            // likewise read after Stop, because its pixel array would count.
            var meter = AllocationMeter.Start();
            for (int i = 0; i < 5; i++) Frame();
            long allocated = meter.Stop();
            var after = Frame(read: true);

            // Six frames were drawn since the labels returned, yet each was painted once and then
            // reused.
            Assert.Equal(4, cache.Paints - paints);
            Assert.Equal(count, cache.Count);
            Assert.True(before.AsSpan().SequenceEqual(after), "the labels painted again differ from their first painting");
            Assert.Equal(0, allocated);
        });
    }
}
