using Ringout.Engine;
using Ringout.Game.Game;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui.Screens;
using Ringout.Testing;

namespace Ringout.Game.Tests.Ui;

[Collection(AllocationCollection.Name)]
public class ScreenAllocationTests
{
    [Theory]
    // Screen, then a stretch (seconds after opening) where it only shows, moves and counts down:
    // the results' stars in flight and the EXP counting up, the continue countdown, the bonus
    // panel sliding in.
    [InlineData("title", 0.5f, 4f)]
    [InlineData("continue", 0.5f, 5f)]
    [InlineData("skip", 0.5f, 4f)]
    [InlineData("results", 0.6f, 1.5f)]
    [InlineData("results", 1.55f, 2.5f)]
    [InlineData("rankup", 1.1f, 3f)]
    [InlineData("simpleresult", 1.2f, 3f)]
    [InlineData("roulette", 7f, 9f)]
    [InlineData("reward", 0.2f, 1.8f)]
    [InlineData("gift", 0.5f, 3f)]
    [InlineData("login", 0.5f, 3f)]
    [InlineData("skin", 0.5f, 3f)]
    [InlineData("piece", 0.5f, 3f)]
    [InlineData("newskin", 0.3f, 2.5f)]
    [InlineData("match", 0.5f, 3f)]
    [InlineData("hud", 0.5f, 3f)]
    public void AnOpenScreen_AllocatesNothingPerFrame(string screen, float from, float to)
    {
        using var sandbox = new GameSceneSandbox(GameSceneSandbox.Portrait);
        var scene = sandbox.Scene;
        MainGameScene.Build(scene);
        // The first opening builds what the screen keeps (texts, tweens, waits).
        Open(scene, screen, to + 0.5f);
        ScreenOpener.Add(scene, screen);
        Run(scene, 2f / 60f);
        // What the combatants do on the arena behind the screen is the round's, not the screen's.
        var pm = GameManager.Find(scene)!.pm!;
        pm.PlayerCtrl!.GameObject.SetActive(false);
        foreach (var c in pm.cpuArray) c?.GameObject.SetActive(false);
        Run(scene, from - 2f / 60f);

        var meter = AllocationMeter.Start();
        Run(scene, to - from);
        long bytes = meter.Stop();

        Assert.Equal(0, bytes);
    }

    private static void Open(Scene scene, string screen, float seconds)
    {
        ScreenOpener.Add(scene, screen);
        Run(scene, seconds);
    }

    private static void Run(Scene scene, float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) scene.Step(1f / 60f);
    }
}
