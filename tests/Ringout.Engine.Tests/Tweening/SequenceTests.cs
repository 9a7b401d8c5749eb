/*
 * Checks how tweens and callbacks put into a sequence play on one timeline. Each test builds a
 * scene and its objects, describes the sequence, then steps the scene by fixed frames and compares
 * positions, callbacks or a log with the times worked out from the durations. The sequences move
 * only when their scene is stepped, so the number of frames passed to Run decides what has
 * happened by each assert.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Tweening;

namespace Ringout.Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// At this step 15 frames are 0.25 s and 30 frames are 0.5 s, the durations used below.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    [Fact]
    public void Sequence_RunsAppendedJoinedAndInsertedStepsInTimelineOrder()
    {
        var scene = new Scene("seq", new GameRandom(1));
        var t = new GameObject(scene, "panel").Transform;
        var log = new List<string>();
        var clock = scene.Clock;
        // Rounds the time to two decimals so the log compares as text; the first frame, 1/60 s,
        // reads 0.02.
        void Note(string what) => log.Add($"{what}@{MathF.Round(clock.FrameTime, 2)}");

        var s = Tweens.Sequence();
        // The x move takes 0 to 0.5 and Join starts the scale along with it. The y move takes 0.5
        // to 0.75 and the interval ends at 1, the full duration. InsertCallback takes a time of
        // its own, so "first" comes at 0 although it is added near the end.
        s.Append(t.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => Note("x")))
         .Join(t.DOScale(2f, 0.25f).OnComplete(() => Note("scale")))
         .AppendCallback(() => Note("cb1"))
         .Append(t.DOLocalMoveY(1f, 0.25f).OnStart(() => Note($"y from x={t.LocalPosition.X}")))
         .AppendInterval(0.25f)
         .AppendCallback(() => Note("cb2"))
         .InsertCallback(0f, () => Note("first"))
         .OnComplete(() => Note("done"));

        Assert.Equal(1f, s.Duration, 4);
        Run(scene, 90);

        // Steps due in the same frame run in timeline order: x is finished and exactly 1 before
        // cb1 runs and the y move starts.
        Assert.Equal(new[] { "first@0.02", "scale@0.25", "x@0.5", "cb1@0.5", "y from x=1@0.5", "cb2@1", "done@1" }, log);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void KillingATargetInsideASequence_LeavesTheRestOfTheTimelineRunning()
    {
        var scene = new Scene("seq", new GameRandom(1));
        var a = new GameObject(scene, "a").Transform;
        var b = new GameObject(scene, "b").Transform;
        bool done = false;
        var s = Tweens.Sequence()
            .Append(a.DOLocalMoveX(1f, 0.5f))
            .Join(b.DOLocalMoveX(1f, 0.5f))
            .OnComplete(() => done = true);
        Run(scene, 10);

        // Kill returns how many tweens on that target it ended.
        Assert.Equal(1, TweenSystem.Of(scene).Kill(a));
        float aStopped = a.LocalPosition.X;
        // 40 frames in all, 0.67 s, which is past the end of the 0.5 s timeline.
        Run(scene, 30);

        Assert.Equal(aStopped, a.LocalPosition.X);
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.True(done);
        Assert.False(s.IsActive);
    }

    [Fact]
    public void RestartingSequenceLoops_ReplayFromTheStart()
    {
        var scene = new Scene("seq", new GameRandom(1));
        var t = new GameObject(scene, "a").Transform;
        int callbacks = 0;
        Tweens.Sequence()
            .Append(t.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(3);

        Run(scene, 20);   // a third of the way into the second loop
        Assert.Equal(1f / 3f, t.LocalPosition.X, 2);
        // 60 frames in all, beyond the three loops of 15, so the callback has run once in each.
        Run(scene, 40);
        Assert.Equal(3, callbacks);
        Assert.Equal(1f, t.LocalPosition.X);
    }

    [Fact]
    public void YoyoSequence_RunsItsChildrenBackToTheStart()
    {
        var scene = new Scene("seq", new GameRandom(1));
        var t = new GameObject(scene, "a").Transform;
        Tweens.Sequence()
            .Append(t.DOLocalMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(t.DOLocalMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // The way out takes exactly 30 frames. The way back runs the timeline in reverse, so y
        // returns before x.
        Run(scene, 30);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        Run(scene, 15);   // the y leg has run back, the x leg has not begun to
        Assert.Equal(1f, t.LocalPosition.X, 4);
        Assert.Equal(0f, t.LocalPosition.Y, 4);
        Run(scene, 15);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void TweenAlreadyInASequence_CannotJoinAnother()
    {
        var scene = new Scene("seq", new GameRandom(1));
        var t = new GameObject(scene, "a").Transform;
        var move = t.DOLocalMoveX(1f, 0.5f);
        var first = Tweens.Sequence().Append(move);
        // The move belongs to the first sequence already, so this Append adds nothing and the
        // second stays at length 0.
        var second = Tweens.Sequence().Append(move);
        Assert.Equal(0.5f, first.Duration);
        Assert.Equal(0f, second.Duration);
    }

    [Fact]
    public void ASequenceMadeForAnObject_PlaysWithThatObjectsScene_WhicheverSceneIsActive()
    {
        var own = new Scene("own", new GameRandom(1));
        var t = new GameObject(own, "panel").Transform;
        // A scene made later becomes Scene.Active, so the panel's own scene is not the active one
        // here.
        var other = new Scene("other", new GameRandom(1));
        Assert.Same(other, Scene.Active);

        Tweens.Sequence(t).Append(t.DOScale(2f, 0.25f).SetEase(Ease.Linear));
        Run(own, 30);

        Assert.Equal(2f, t.LocalScale.X, 4);
        // KillAll returns the number of tweens it ended, so 0 shows that nothing was playing in
        // the other scene.
        Assert.Equal(0, TweenSystem.Of(other).KillAll());
    }
}
