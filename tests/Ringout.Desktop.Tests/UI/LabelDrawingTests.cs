/*
 * Checks that a label filled through SetText with an interpolated value looks the same as one
 * given a plain string, and that changing its text every frame allocates nothing once warm. A
 * Stage holds the scene and its single label, and a local Frame function steps, draws and
 * optionally reads back the pixels. The picture comparison comes first, then a warm-up run, then
 * the measured run.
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
public class LabelDrawingTests(ITestOutputHelper output, WindowFixture fixture) : WindowTestBase(output, fixture)
{
    /// <summary>
    /// The counter is the only label in the scene, so every paint the cache counts belongs to it.
    /// </summary>
    private sealed class Stage
    {
        public readonly Scene Scene = new("labels");
        public readonly Label Counter;

        public Stage()
        {
            Scene.Input.ScreenSize = new Vector2(Width, Height);
            var canvas = UIFactory.CreateCanvas(Scene);
            Counter = UIFactory.CreateLabel(canvas.RectTransform, "counter", "", 90, new Vector2(900, 200), EColor.White);
            Counter.Outline = true;
            Counter.Shadow = true;
        }
    }

    [SkippableFact]
    public void ChangingText_IsPaintedFromTheBufferAsFromAString_AndAllocatesNothingOnceWarm()
    {
        Fixture.Shared((window, _) =>
        {
            using var font = GameFont.LoadSystem();
            using var text = new TextRenderer(font);
            var renderer = new CanvasRenderer(text);
            var stage = new Stage();
            var ui = UISystem.For(stage.Scene);

            byte[] Frame(bool read = false)
            {
                stage.Scene.RunFrame(1f / 60f);
                window.BeginFrame();
                Raylib.ClearBackground(new Color(40, 90, 160, 255));
                renderer.Draw(ui);
                var px = read ? window.ReadPixels(out int w, out int h) : [];
                window.EndFrame();
                stage.Scene.EndFrame();
                return px;
            }

            stage.Counter.Text = "<color=#ffd000>1234</color> EXP";
            var fromString = Frame(read: true);
            // A different text is drawn in between, so the second picture cannot simply be the
            // first one still held by the cache.
            stage.Counter.SetText($"{0}");
            Frame();
            stage.Counter.SetText($"<color=#ffd000>{1234}</color> EXP");
            var fromBuffer = Frame(read: true);
            Assert.Equal(fromString, fromBuffer);
            // Two empty pictures would also be equal, so this counts the pixels that differ from
            // the clear colour, four bytes to a pixel with alpha left out.
            int inked = 0;
            for (int p = 0; p + 3 < fromBuffer.Length; p += 4)
                if (fromBuffer[p] != 40 || fromBuffer[p + 1] != 90 || fromBuffer[p + 2] != 160) inked++;
            Assert.True(inked > 2000, $"only {inked} pixels show the text");

            // Every glyph the run will show is in the atlas and every buffer has grown.
            for (int i = 100; i < 200; i++)
            {
                // Runs from 700 to 1393, which covers all ten digits and reaches four places; the
                // measured values, 1400 to 1813, are no longer than that.
                stage.Counter.SetText($"<color=#ffd000>{i * 7}</color> EXP");
                Frame();
            }
            int paintsBefore = renderer.Labels!.Paints;
            var meter = AllocationMeter.Start();
            for (int i = 200; i < 260; i++)
            {
                stage.Counter.SetText($"<color=#ffd000>{i * 7}</color> EXP");
                Frame();
            }
            long allocated = meter.Stop();

            // Each of the 60 frames showed a new number, so the zero below is measured over real
            // repaints and not over a reused texture.
            Assert.Equal(60, renderer.Labels.Paints - paintsBefore);
            Assert.Equal(0, allocated);
        });
    }
}
