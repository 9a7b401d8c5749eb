/*
 * Checks the tween engine by driving it with a hand-stepped clock. Each test builds its own scene,
 * starts tweens on transforms or plain values, and calls scene.Step in fixed sixtieths of a
 * second, so a frame count stands for an exact moment in a tween's life. The asserts then compare
 * values, callback counts and handle state at that moment. Tweens.To is given no scene, yet
 * stepping the test's scene advances it, so the scene must exist before the tween is made.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Tweening;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Tweening;

/// <summary>
/// A reference-type target for value tweens: static lambdas reach the field through the object they
/// are handed, without a closure, and the same object serves as the key when tweens are killed by
/// target.
/// </summary>
internal sealed class Holder
{
    public float Value;
}

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters for
/// the allocation measurement at the end of this class.
/// </summary>
[Collection(AllocationCollection.Name)]
public class TweenTests
{
    /// <summary>
    /// Frame counts in the tests follow from this step: 30 frames are 0.5 s, 60 are 1 s, and a 0.1
    /// s tween takes 6.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static Scene NewScene(int seed = 1) => new("tween", new GameRandom(seed));

    private static void Run(Scene scene, int frames)
    {
        for (int i = 0; i < frames; i++) scene.Step(Frame);
    }

    [Fact]
    public void Move_ReachesItsEndExactlyAtItsDuration_AndCompletesOnce()
    {
        var scene = NewScene();
        var t = new GameObject(scene, "mover").Transform;
        int completed = 0;
        var tween = t.DOMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // Linear over 60 frames: frame 30 gives 5, frame 59 gives about 9.83, and only frame 60
        // may reach 10 and fire the callback.
        Run(scene, 30);
        Assert.Equal(5f, t.Position.X, 3);
        Run(scene, 29);
        Assert.True(t.Position.X < 10f);
        Assert.Equal(0, completed);

        Run(scene, 1);
        // Compared without a tolerance, so the last step has to land on the end value itself and
        // not on a sum of rounded steps.
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);

        // Stepping on past the end shows that a finished tween does not complete again.
        Run(scene, 30);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delay_HoldsTheTween_AndTheStartIsReadWhenTheDelayEnds()
    {
        var scene = NewScene();
        var t = new GameObject(scene, "row").Transform;
        bool done = false;
        t.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => done = true);

        // These 10 frames and the next 20 add up to the 0.5 s delay, with the move to x = 2
        // falling inside it.
        Run(scene, 10);
        t.LocalPosition = new Vector3(2, 0, 0);   // moved while the tween waits
        Run(scene, 20);
        Assert.Equal(2f, t.LocalPosition.X, 4);

        Run(scene, 15);                           // halfway through the tween proper
        // Halfway from the late start: 2 + (10 - 2) * 0.5 = 6. A start read at creation would give
        // 5 instead.
        Assert.Equal(6f, t.LocalPosition.X, 3);
        Assert.False(done);
        Run(scene, 15);                           // delay + duration
        Assert.True(done);
        Assert.Equal(10f, t.LocalPosition.X);
    }

    [Fact]
    public void UnscaledTween_IgnoresTimeScaleZero_WhileScaledOneWaits()
    {
        var scene = NewScene();
        float scaled = 0f, unscaled = 0f;
        var s = Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        var u = Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(true);
        // Set after both tweens exist. The flag passed to SetUpdate is the only difference between
        // them, so it alone decides which one keeps running.
        scene.Clock.TimeScale = 0f;

        Run(scene, 30);
        Assert.Equal(1f, unscaled);
        Assert.False(u.IsActive);
        Assert.Equal(0f, scaled);
        Assert.True(s.IsActive);

        scene.Clock.TimeScale = 1f;
        Run(scene, 30);
        Assert.Equal(1f, scaled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillTarget_StopsEveryTweenOnIt_CompletingOnlyWhenAsked(bool complete)
    {
        var scene = NewScene();
        var a = new GameObject(scene, "a").Transform;
        var b = new GameObject(scene, "b").Transform;
        int aCompleted = 0, bCompleted = 0;
        a.DOMove(new Vector3(4, 0, 0), 1f).OnComplete(() => aCompleted++);
        a.DOScale(3f, 1f).OnComplete(() => aCompleted++);
        b.DOMove(new Vector3(4, 0, 0), 1f).OnComplete(() => bCompleted++);
        // Stops halfway through the one-second tweens, so the kill hits running ones and a
        // completing kill has a visible distance left to jump.
        Run(scene, 30);
        var aPosition = a.Position;

        int killed = TweenSystem.Of(scene).Kill(a, complete);
        // The tween on b needs 30 more frames to finish; the same steps would reveal any tween on
        // a that survived the kill.
        Run(scene, 60);

        Assert.Equal(2, killed);
        Assert.False(a.IsTweening());
        if (complete)
        {
            // A completing kill runs the callback of both tweens on a and puts position and scale
            // on their end values.
            Assert.Equal(2, aCompleted);
            Assert.Equal(new Vector3(4, 0, 0), a.Position);
            Assert.Equal(new Vector3(3), a.LocalScale);
        }
        else
        {
            Assert.Equal(0, aCompleted);
            Assert.Equal(aPosition, a.Position);
        }
        Assert.Equal(1, bCompleted);
        Assert.Equal(new Vector3(4, 0, 0), b.Position);
    }

    [Fact]
    public void KillByObject_FindsTheTweensOfItsTransform_AndValueTweensFindTheirTarget()
    {
        var scene = NewScene();
        var go = new GameObject(scene, "panel");
        var holder = new Holder();
        go.Transform.DOLocalMoveY(5f, 1f);
        // The holder is passed as the target here, which is what lets Tweens.Kill(holder) find the
        // tween later.
        var value = Tweens.To(holder, static h => h.Value, static (h, v) => h.Value = v, 5f, 1f);
        Run(scene, 10);

        // The tween was made from the transform but is looked up by its GameObject; the returned
        // count shows that just this one matched.
        Assert.Equal(1, Tweens.Kill(go));
        Assert.Equal(1, Tweens.Kill(holder));
        Assert.False(value.IsActive);
        float frozen = holder.Value;
        Run(scene, 10);
        Assert.Equal(frozen, holder.Value);
    }

    [Fact]
    public void DestroyedTarget_StopsItsTweenSilently()
    {
        var scene = NewScene();
        var go = new GameObject(scene, "bomb");
        int calls = 0;
        // Both callbacks raise the same counter, so a call to either would break the zero expected
        // below.
        var tween = go.Transform.DOScale(1.5f, 0.3f).OnComplete(() => calls++).OnKill(() => calls++);
        // Five of the tween's 18 frames, so the target is destroyed while the tween is still
        // running.
        Run(scene, 5);

        GameObject.Destroy(go);
        Run(scene, 30);

        Assert.False(tween.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0, TweenSystem.Of(scene).ActiveCount);
    }

    [Fact]
    public void DeactivatedTarget_KeepsTweening()
    {
        var scene = NewScene();
        var go = new GameObject(scene, "popup");
        go.Transform.DOLocalMoveX(1f, 0.5f);
        go.SetActive(false);
        Run(scene, 30);
        Assert.Equal(1f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void YoyoLoops_GoThereAndBack_CountingEachCycle()
    {
        var scene = NewScene();
        var t = new GameObject(scene, "blink").Transform;
        int steps = 0, completed = 0;
        // Two cycles of 0.5 s: out to 10 at frame 30, back through 5 at frame 45, and at 0 on
        // frame 60. The final cycle counts as a step as well as completing the tween, hence two
        // steps and one completion.
        t.DOLocalMoveX(10f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++).OnComplete(() => completed++);

        Run(scene, 30);
        Assert.Equal(10f, t.LocalPosition.X, 3);
        Run(scene, 15);
        Assert.Equal(5f, t.LocalPosition.X, 3);
        Run(scene, 15);
        Assert.Equal(0f, t.LocalPosition.X);
        Assert.Equal(2, steps);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void CompletingAnEndlessLoop_EndsItsRunningCycle()
    {
        var scene = NewScene();
        float v = 0f;
        bool done = false;
        var tween = Tweens.To(() => v, x => v = x, 1f, 1f).SetLoops(-1).OnComplete(() => done = true);
        // 90 frames are 1.5 s, the middle of the second cycle. An endless tween has no last cycle,
        // so Complete finishes the running one at its end value, 1.
        Run(scene, 90);
        tween.Complete();
        Assert.True(done);
        Assert.Equal(1f, v);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void OldHandle_DoesNotReachTheTweenThatReusesItsPooledObject()
    {
        var scene = NewScene();
        var t = new GameObject(scene, "x").Transform;
        var first = t.DOLocalMoveX(1f, 0.1f);
        // Ten frames outlast the 0.1 s tween, so its pooled object is free before the second tween
        // is started.
        Run(scene, 10);
        Assert.False(first.IsActive);

        var second = t.DOLocalMoveX(5f, 1f);
        Assert.Same(first.core, second.core);      // the pool handed the same object back
        first.Kill();
        // Had the stale handle still worked, the 3 s delay would keep the second tween from
        // arriving within 60 frames, and the callback would throw on completion.
        first.SetDelay(3f).OnComplete(() => throw new InvalidOperationException());

        Assert.True(second.IsActive);
        Run(scene, 60);
        Assert.Equal(5f, t.LocalPosition.X);
    }

    [Fact]
    public void Rotations_TurnTheShortWay_OrLiterallyBeyond360_OrByAnAmount()
    {
        var scene = NewScene();
        var fast = new GameObject(scene, "fast").Transform;
        var beyond = new GameObject(scene, "beyond").Transform;
        var by = new GameObject(scene, "by").Transform;
        // From 350 to 10 degrees the short way is 20 degrees through 0, so halfway is the
        // identity; the long way would be at 180 there.
        fast.LocalEulerAngles = new Vector3(0, 350, 0);
        fast.DOLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        beyond.DOLocalRotate(new Vector3(0, 0, 450), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        by.LocalEulerAngles = new Vector3(0, 0, 30);
        by.DOLocalRotateBy(new Vector3(0, 0, 720), 1f).SetEase(Ease.Linear);

        Run(scene, 30);
        Assert.True(VMath.Angle(fast.LocalRotation, Quaternion.Identity) < 0.1f);
        // Half of a literal 450 degrees is 225. At the end, 450 is the same orientation as 90.
        Assert.True(VMath.Angle(beyond.LocalRotation, VMath.Euler(0, 0, 225)) < 0.1f);
        Assert.True(VMath.Angle(by.LocalRotation, VMath.Euler(0, 0, 30)) < 0.1f);   // one whole turn so far
        Run(scene, 15);
        // Three quarters of 720 is 540, and 30 + 540 = 570, which equals 210. This sample matters
        // because a transform that had not turned at all would pass the checks at 30.
        Assert.True(VMath.Angle(by.LocalRotation, VMath.Euler(0, 0, 210)) < 0.1f);
        Run(scene, 15);
        Assert.True(VMath.Angle(beyond.LocalRotation, VMath.Euler(0, 0, 90)) < 0.1f);
        Assert.True(VMath.Angle(by.LocalRotation, VMath.Euler(0, 0, 30)) < 0.1f);
    }

    [Fact]
    public void PunchScale_SwingsAndSettlesOnTheStartingScale()
    {
        var scene = NewScene();
        var t = new GameObject(scene, "counter").Transform;
        t.DOPunchScale(new Vector3(0.5f), 0.5f, vibrato: 4, elasticity: 0f);
        // The minimum starts far above any expected scale so that the first sampled frame replaces
        // it.
        float max = 0f, min = 10f;
        for (int i = 0; i < 30; i++)
        {
            scene.Step(Frame);
            max = MathF.Max(max, t.LocalScale.X);
            min = MathF.Min(min, t.LocalScale.X);
        }
        Assert.True(max > 1.2f);
        Assert.Equal(1f, min, 4);      // no elasticity: never below the start
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void CurveEase_ShapesTheTween()
    {
        var scene = NewScene();
        float v = 0f;
        var curve = new Ringout.Engine.Animation.AnimationCurve(new Ringout.Engine.Animation.Keyframe(0, 0, 0, 0),
            new Ringout.Engine.Animation.Keyframe(1, 1, 0, 0));
        Tweens.To(() => v, x => v = x, 8f, 1f).SetEase(curve);
        Run(scene, 15);
        // With flat slopes at both keys the curve is 3t² - 2t³. At t = 0.25 that is 0.1875 -
        // 0.03125 = 0.15625, so v is 1.25, where a linear ease would give 2.
        Assert.Equal(8f * 0.15625f, v, 2);
    }

    [Fact]
    public void StartingTweens_AllocatesNothingOnceWarm()
    {
        var scene = NewScene();
        var system = TweenSystem.Of(scene);
        var objects = new Transform[8];
        for (int i = 0; i < objects.Length; i++) objects[i] = new GameObject(scene, "o" + i).Transform;
        var holder = new Holder();
        // Created once, outside the round, so that the delegate and its closure are not counted in
        // the measured pass.
        Action done = () => holder.Value += 1f;

        void Round()
        {
            for (int i = 0; i < objects.Length; i++)
            {
                objects[i].DOLocalMove(new Vector3(i, 1, 0), 0.2f).SetEase(Ease.OutBack).SetDelay(0.05f).OnComplete(done);
                objects[i].DOScale(1.5f, 0.1f).SetLoops(2, LoopType.Yoyo);
            }
            var seq = system.Sequence();
            seq.Append(objects[0].DOLocalRotate(new Vector3(0, 90, 0), 0.1f)).AppendInterval(0.05f).AppendCallback(done);
            Tweens.To(holder, static h => h.Value, static (h, v) => h.Value = v, 2f, 0.1f);
            // 20 frames are about 0.33 s and the longest tween takes 0.05 + 0.2 = 0.25 s, so each
            // round ends with its tweens finished and their objects free for the next.
            for (int f = 0; f < 20; f++) scene.Step(Frame);
        }

        // Two unmeasured rounds let pools and cached static delegates settle before the third is
        // metered.
        Round();
        Round();
        var before = AllocationMeter.Start();
        Round();
        long allocated = before.Stop();

        Assert.Equal(0, allocated);
        Assert.Equal(0, system.ActiveCount);
    }
}
