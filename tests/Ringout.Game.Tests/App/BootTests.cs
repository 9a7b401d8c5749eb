/*
 * Drives the boot scene one frame at a time and checks when it starts the load, when it wakes the
 * game and when it removes itself. The first test is a single timeline: each Run carries on from
 * where the last one stopped, so its checks hold only in the order written. The second counts
 * frames to pin down when the optional warm-up is called.
 */
using Ringout.Engine.Core;
using Ringout.Game.Game;
using Ringout.Game.Scenes;
using Ringout.Game.Tests.Services;
using Ringout.Game.Ui;

namespace Ringout.Game.Tests.App;

public class BootTests
{
    [Fact]
    public void Boot_FadesIn_BuildsTheGameInSteps_HoldsItUntilReady_FadesOut_AndRemovesItself()
    {
        using var sandbox = new GameSceneSandbox(GameSceneSandbox.Portrait);
        var scene = sandbox.Scene;
        var services = sandbox.Services;
        MainGameScene.Built? built = null;
        var boot = LoadingHandler.Build(scene, () => MainGameScene.BeginLoad(scene), b => built = b);
        const float frame = 1f / 60f;
        float t = 0f;
        // The end is worked out from the running t, so calls add up: 0.9 s and then 0.3 s stand at
        // about 1.2 s. The 1e-4 margin keeps rounding in the summed t from adding a frame.
        void Run(float seconds)
        {
            for (float end = t + seconds; t < end - 1e-4f; t += frame) scene.Step(frame);
        }

        Run(0.9f);
        Assert.Null(boot.Loading);
        Run(0.3f);
        // Loading: made step by step, held back at 0.9 with nothing awake yet.
        Assert.NotNull(boot.Loading);
        Assert.Null(GameManager.Find(scene));
        Run(0.35f);
        Assert.True(boot.Loading!.IsReady);
        Assert.False(boot.Loading.IsDone);
        Assert.Null(built);
        Run(0.3f);
        Assert.NotNull(built);
        Assert.NotNull(GameManager.Find(scene));
        // The game is awake but its buttons wait until the boot screen has gone.
        Assert.True(BootState.IsLoading(scene));
        var title = built!.Game.Hub()!.titleHandler!;
        Assert.False(title.isActived);
        Run(1.1f);
        Assert.True(boot.IsFinished);
        Assert.False(BootState.IsLoading(scene));
        Assert.True(title.isActived);

        // Filtered to the boot's own messages, because the checks below go by position (first,
        // second, last) and other log lines would shift them.
        var lines = services.Box.Lines.Select(l => l.Text).Where(l => l.Contains("loading.") || l.Contains("unload.")).ToList();
        Assert.StartsWith("<color=white><b>loading.fadein", lines[0]);
        Assert.Contains("loading.start", lines[1]);
        Assert.Contains(lines, l => l.Contains("loading.progess:0."));
        Assert.Contains(lines, l => l.Contains("loading.finish.active:MainGame t:"));
        Assert.Contains("unload.start t:", lines[^1]);
        Assert.DoesNotContain(services.Box.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void BootWarmUp_StartsOnceAfterTheFirstFrame_AndBeforeTheBuild()
    {
        using var sandbox = new GameSceneSandbox(GameSceneSandbox.Portrait);
        var scene = sandbox.Scene;
        int frames = 0;
        var startedAt = new List<int>();
        var boot = LoadingHandler.Build(scene, () => MainGameScene.BeginLoad(scene), warmUp: () =>
        {
            // The loop raises frames only after Step returns, so a call made during the second
            // step records 1.
            startedAt.Add(frames);
            return Task.CompletedTask;
        });
        for (; frames < 90; frames++) scene.Step(1f / 60f);

        // Frame 0 is the first one drawn: it must not wait for anything the warm-up does.
        Assert.Equal([1], startedAt);
        Assert.NotNull(boot.Loading);
    }
}
