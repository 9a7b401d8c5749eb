/*
 * Poses one screen after another in a fresh scene, draws it through the canvas renderer and saves
 * the window's pixels as a PNG. One window, font, text renderer and icon set serve the whole run,
 * opened under the fixture's exclusive access and closed at the end. Each Shoot call builds a
 * ScreenScene, lets the callback bring it to the wanted moment, and passes it to Draw, which steps
 * one more frame, captures it and asserts that the file exists. The rank icons skip ScreenScene
 * and lay out their own canvas, but end in the same Draw.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ringout.Desktop.Tests.Text;
using Ringout.Desktop.Text;
using Ringout.Desktop.UI;
using Ringout.Engine;
using Ringout.Engine.UI;
using Ringout.Game.Core;
using Ringout.Game.Services;
using Ringout.Game.Ui.Screens;
using Xunit.Abstractions;
using EColor = Ringout.Engine.Core.Color;

namespace Ringout.Desktop.Tests.Screens;

/// <summary>
/// Draws every screen of a round with sample data and writes /tmp/screens-NAME.png for a look by
/// eye. Each picture must show something other than the backdrop where its screen sits.
/// </summary>
[Collection("Raylib window")]
public class ScreenGalleryTests(ITestOutputHelper output, WindowFixture fixture) : WindowTestBase(output, fixture)
{
    [SkippableFact]
    public void Gallery_DrawsEveryScreenOfARound()
    {
        Fixture.Alone(() =>
        {
            Skip.IfNot(TextDrawingTests.DisplayAvailable, "no display");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // Multisampling is a request made at window creation, so the flag has to be set before
            // InitWindow; afterwards it would have no effect.
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Width, Height, "screens");
            try
            {
                Skip.IfNot(Raylib.IsWindowReady(), "the window could not be opened");
                // These using variables end with the try block, in reverse order: icons, text,
                // font. That is before the finally closes the window, so they are released while
                // the graphics context still exists.
                using var font = GameFont.LoadSystem();
                using var text = new TextRenderer(font);
                // Registering with the text renderer is what lets sprite tags in labels, such as
                // those in ShootIcons, find the rank pictures.
                using var icons = RankIcons.Create().Register(text);
                var renderer = new CanvasRenderer(text);
                var screen = new Vector2(Width, Height);

                Shoot(renderer, "title", screen, s =>
                {
                    s.Round(GameState.Title);
                    s.Run(0.6f);
                });
                Shoot(renderer, "ready", screen, s =>
                {
                    // The value given to Run picks the moment of the animation. The same countdown
                    // is caught at 1.75 for "ready" and at 2.75 for "go", and by 3.8 it is over,
                    // so a change in its timing means choosing these again.
                    s.Round(GameState.ReadyGo);
                    s.Run(1.75f);
                });
                Shoot(renderer, "go", screen, s =>
                {
                    s.Round(GameState.ReadyGo, GameStage.Boss);
                    s.Run(2.75f);
                });
                Shoot(renderer, "gaming", screen, s =>
                {
                    s.Round(GameState.ReadyGo);
                    s.Ui.ShowFallSnow(true);
                    s.Run(3.8f);
                    s.Gm.Record.Kills = 3;
                    // The kills are written straight into the record, so the counter has to be
                    // told to read them again before the picture.
                    s.Ui.RefreshCounter();
                    s.Run(0.6f);
                });
                Shoot(renderer, "victory", screen, s =>
                {
                    InPlay(s, GameStage.Boss);
                    s.Ui.ShowVictory(true);
                    s.Run(0.6f);
                });
                Shoot(renderer, "focus", screen, s =>
                {
                    InPlay(s);
                    s.Ui.SetShuchu(true);
                    s.Run(0.12f);
                });
                Shoot(renderer, "continue", screen, s =>
                {
                    InPlay(s);
                    s.Gm.State = GameState.CheckContinue;
                    s.Ui.HideAllHud();
                    s.Ui.ShowContinue();
                    s.Run(1.3f);
                });
                Shoot(renderer, "skip", screen, s =>
                {
                    InPlay(s);
                    s.Gm.State = GameState.CheckContinue;
                    s.Ui.ShowStageSkip();
                    s.Run(0.3f);
                });
                Shoot(renderer, "results-victory", screen, s =>
                {
                    Finished(s, 1);
                    s.Ui.ShowResultVictory();
                    s.Run(4.1f);
                });
                Shoot(renderer, "results-stars", screen, s =>
                {
                    Finished(s, 2);
                    s.Ui.ShowResultVictory();
                    s.Run(2.95f);
                });
                Shoot(renderer, "results-ringout", screen, s =>
                {
                    Finished(s, 4);
                    s.Ui.ShowResultRingout();
                    s.Run(6.5f);
                });
                Shoot(renderer, "rankup", screen, s =>
                {
                    // Added before Finished, because Finished ends by checking the rank and the
                    // new points have to be there by then.
                    s.Gm.UserData.AddExp(140);
                    Finished(s, 1);
                    s.Ui.ShowResultRingout();
                    s.Run(3.6f);
                });
                Shoot(renderer, "rankup-bonus", screen, s =>
                {
                    s.Gm.UserData.AddExp(5000);
                    s.Gm.UserData.SetRankUp();
                    s.Round(GameState.Title);
                    s.Gm.State = GameState.Result;
                    // Opens the rank panel directly, with an old rank of 7 and the current one, so
                    // no round has to be played first.
                    s.Ui.rankup!.ShowRankup(7, s.Gm.UserData.GetRank());
                    s.Run(2.3f);
                });
                Shoot(renderer, "simple-boss", screen, s =>
                {
                    InPlay(s, GameStage.Boss);
                    s.Gm.State = GameState.Result;
                    s.Ui.ShowResultVictory();
                    s.Run(4.2f);
                });
                Shoot(renderer, "simple-bonus", screen, s =>
                {
                    InPlay(s, GameStage.Bonus);
                    // The record is filled in before the results are shown, so the page has these
                    // values when it opens.
                    s.Gm.Record.CoinGets = 23;
                    s.Gm.Record.IsFailPerfectBonus = true;
                    s.Gm.State = GameState.Result;
                    s.Ui.ShowResultVictory();
                    s.Run(1.5f);
                });
                Shoot(renderer, "simple-triple", screen, s =>
                {
                    InPlay(s, GameStage.Boss);
                    s.Gm.State = GameState.Result;
                    s.Ui.ShowResultVictory();
                    s.Run(1.2f);
                    // Calls the button's handler as a press would, after the page has run for 1.2,
                    // and then runs on to catch what follows.
                    s.Ui.resultSimple!.OnClickMult();
                    s.Run(2.15f);
                });
                Shoot(renderer, "error", screen, s =>
                {
                    s.Round(GameState.Title);
                    s.Run(0.2f);
                    s.Ui.ShowErrorCode(true);
                    s.Run(0.1f);
                });
                // Only this shot passes a service of its own; the others leave the parameter null.
                // It has to be handed over when the scene is built, before the callback asks for
                // the video.
                var sponsor = new SponsorBreakService(5f);
                Shoot(renderer, "sponsor", screen, s =>
                {
                    s.Round(GameState.Title);
                    s.Run(0.2f);
                    AdAgent.Of(s.Scene).ShowRewardedVideo();
                    s.Run(1.4f);
                }, sponsor);
                ShootIcons(renderer, screen);
            }
            finally
            {
                // Also runs when a skip or a failed assertion leaves the block early, so the next
                // test that needs a window doesn't find this one open.
                Raylib.CloseWindow();
            }
        });
    }

    /// <summary>A round of <paramref name="stage"/> past its countdown, in play.</summary>
    private static void InPlay(ScreenScene s, GameStage stage = GameStage.Common)
    {
        s.Round(GameState.ReadyGo, stage);
        s.Run(3.8f);
    }

    /// <summary>A round played and finished in place <paramref name="order"/>, on its results with the rank counted.</summary>
    private static void Finished(ScreenScene s, int order)
    {
        // The order matters: play, finish the round, enter the result state, then count the rank.
        // Showing a results page is left to the caller, which picks victory or ringout.
        InPlay(s);
        s.FinishRound(order);
        s.Gm.State = GameState.Result;
        s.Ui.CheckRankData();
    }

    private void Shoot(CanvasRenderer renderer, string name, Vector2 screen, Action<ScreenScene> pose, SponsorBreakService? sponsor = null)
    {
        // A new scene for each picture keeps one pose from leaking into the next. It stays alive
        // through Draw and is disposed on return.
        using var s = new ScreenScene(screen, sponsor);
        pose(s);
        Draw(renderer, s.Scene, name);
    }

    /// <summary>Every rank icon with its name, eight rows of four.</summary>
    private void ShootIcons(CanvasRenderer renderer, Vector2 screen)
    {
        var scene = new Scene("Icons");
        // A plain scene isn't told the window's size by a constructor as ScreenScene is, so it is
        // set here before the canvas is made.
        scene.Input.ScreenSize = screen;
        var canvas = UIFactory.CreateCanvas(scene, "Icons");
        var bg = UIFactory.CreateStretched(canvas.RectTransform, "Bg").GameObject.AddComponent<Ringout.Engine.UI.Image>();
        bg.Color = EColor.FromHex("#2C2370");
        var config = ScreenScene.SampleConfig();
        for (int i = 0; i < 32; i++)
        {
            int col = i % 4, row = i / 4;
            var cell = UIFactory.CreateRect(canvas.RectTransform, "Cell", new Vector2(250f, 220f));
            // Columns are 260 apart and centred on 0, rows step down by 228 from 800. Icon 13 is
            // column 1, row 3, at (-130, 116).
            cell.AnchoredPosition = new Vector2(-390f + col * 260f, 800f - row * 228f);
            // The tag's 300% of a font size of 48 gives 144, which fits the label's height of 170.
            var icon = UIFactory.CreateLabel(cell, "Icon", string.Format(CultureInfo.InvariantCulture, "<size=300%><sprite={0}>", i), 48f, new Vector2(250f, 170f));
            icon.RectTransform.AnchoredPosition = new Vector2(0f, 25f);
            var label = UIFactory.CreateLabel(cell, "Name", config.RankNames[i], 30f, new Vector2(250f, 50f));
            label.RectTransform.AnchoredPosition = new Vector2(0f, -90f);
            label.Outline = true;
        }
        Draw(renderer, scene, "rank-icons");
    }

    private void Draw(CanvasRenderer renderer, Scene scene, string name)
    {
        var path = Path.Combine("/tmp", "screens-" + name + ".png");
        // Advances the scene by one more sixtieth before drawing, so the picture shows the pose
        // one step after the callback's last Run.
        scene.RunFrame(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(40, 90, 220, 255));
        renderer.Draw(UISystem.For(scene));
        // The library gathers draw calls into a batch. Without this flush, the screen grab below
        // could miss whatever was still waiting.
        Rlgl.DrawRenderBatchActive();
        // Grabbed before EndDrawing swaps the buffers. The image lives in native memory, which the
        // garbage collector doesn't manage, so it must be unloaded by hand after the export.
        var shot = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(shot, path);
        Raylib.UnloadImage(shot);
        Raylib.EndDrawing();
        scene.EndFrame();
        Output.WriteLine(path);
        Assert.True(File.Exists(path), path);
    }
}
