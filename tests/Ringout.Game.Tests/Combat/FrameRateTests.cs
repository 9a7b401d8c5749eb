/*
 * Plays the same scripted run and push at several frame lengths and compares the results with a 60
 * fps reference. Play builds a fresh rig each time, holds a key for 0.6 seconds, pauses, pushes
 * the player and returns three measurements as an Outcome. The test first checks that the
 * reference itself is plausible, then holds the other rates to it.
 */
using System.Numerics;
using Ringout.Engine.Input;

namespace Ringout.Game.Tests.Combat;

/// <summary>Running and pushes come out the same whatever the window's frame rate.</summary>
public class FrameRateTests
{
    private readonly record struct Outcome(float TopSpeed, float RunDistance, float PushDistance);

    private static Outcome Play(float frameSeconds)
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;

        void Run(float seconds)
        {
            // Time is counted on the scene clock, not in frames: 0.6 seconds is about 18 frames at
            // 30 fps and 600 at 1000 fps. The last frame may overshoot, which the tolerances
            // absorb.
            float end = rig.Scene.Clock.FrameTime + seconds;
            while (rig.Scene.Clock.FrameTime < end) rig.Scene.Step(frameSeconds);
        }

        var start = p.Transform.Position;
        p.ResetTopRunSpeed();
        rig.Input.SetKey(Key.D, true);
        Run(0.6f);
        rig.Input.SetKey(Key.D, false);
        float run = Vector3.Distance(p.Transform.Position, start);
        float top = p.TopRunSpeed;
        // Half a second without the key keeps the run's leftover speed out of the push distance.
        Run(0.5f);

        var before = p.Transform.Position;
        p.HandleApplyForce(new Vector3(-3f, 0f, 0f));
        Run(0.6f);
        var moved = p.Transform.Position - before;
        // Only ground distance counts; height is dropped.
        return new Outcome(top, run, new Vector2(moved.X, moved.Z).Length());
    }

    [Fact]
    public void RunningSpeedAndPushes_MatchTheSixtyFrameRun_AtEveryFrameRate()
    {
        var reference = Play(1f / 60f);
        // Guards against a reference that is itself wrong: top speed must lie between 4.5 and 5.1.
        Assert.InRange(reference.TopSpeed, 0.9f * 5f, 1.02f * 5f);
        Assert.True(reference.PushDistance > 0.5f, $"the push moved the body {reference.PushDistance} m");

        foreach (float fps in new[] { 30f, 144f, 240f, 1000f })
        {
            var o = Play(1f / fps);
            Assert.True(MathF.Abs(o.TopSpeed - reference.TopSpeed) <= 0.03f * reference.TopSpeed, $"{fps} fps: top speed {o.TopSpeed} against {reference.TopSpeed}");
            Assert.True(MathF.Abs(o.RunDistance - reference.RunDistance) <= 0.05f * reference.RunDistance, $"{fps} fps: ran {o.RunDistance} m against {reference.RunDistance}");
            Assert.True(MathF.Abs(o.PushDistance - reference.PushDistance) <= 0.05f * reference.PushDistance, $"{fps} fps: pushed {o.PushDistance} m against {reference.PushDistance}");
        }
    }
}
