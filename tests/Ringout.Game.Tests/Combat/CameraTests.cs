/*
 * Drives the camera controller frame by frame and checks where the rig and its lens end up. The
 * rig carries the follow position, while the lens is a child transform whose local offset shows
 * boss framing and the final-hit push, so tests assert the two separately. CameraRig.Run steps the
 * scene and then calls OnUpdate, and a test normally calls Initialize first to choose the game or
 * title pose. Times are given in seconds but run as whole frames of 1/60 s.
 */
using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Game.Combat;
using Ringout.Testing;

namespace Ringout.Game.Tests.Combat;

/// <summary>The camera rig of a game: one target, the game and title poses, frames of 1/60 s.</summary>
internal sealed class CameraRig
{
    public const float Dt = 1f / 60f;
    public static readonly Vector3 GamePosition = new(0f, 12f, -9f);
    public static readonly Vector3 TitlePosition = new(0f, 5f, -10f);
    public const float ExtraDistance = 5f;

    public CameraRig()
    {
        Scene = new Scene("Camera", new GameRandom(11));
        Target = new GameObject(Scene, "Player");
        Victim = new GameObject(Scene, "CPU1").AddComponent<PlayerController>();
        // The victim stands away from the target at the origin, so a rig centred on one cannot be
        // mistaken for a rig centred on the other.
        Victim.Transform.LocalPosition = new Vector3(6f, 0f, 4f);
        Camera = CameraController.CreateRig(Scene, Target, GamePosition, Vector3.Zero, TitlePosition, new Vector3(0f, 1f, 0f), ExtraDistance);
        Lens = Scene.Find(CameraController.LensName)!.Transform;
    }

    public Scene Scene { get; }
    public GameObject Target { get; }
    public PlayerController Victim { get; }
    public CameraController Camera { get; }
    public Transform Lens { get; }
    public Vector3 Rig => Camera.Transform.LocalPosition;

    /// <summary>How far the game camera stands from the target: 15 from the pose plus the extra 5.</summary>
    public static float ViewDistance => GamePosition.Length() + ExtraDistance;

    /// <summary>The game camera's offset from the target: back along the game pose's direction.</summary>
    public static Vector3 GameOffset => GamePosition.Normalized() * ViewDistance;

    /// <summary>Runs frames as the game controller does: the scene, then the camera's follow.</summary>
    public void Run(float seconds)
    {
        // Rounding rather than truncating keeps the frame count right when the float division
        // lands just below a whole number: 0.1 s is 6 frames, never 5.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Scene.Step(Dt);
            Camera.OnUpdate();
        }
    }
}

/// <summary>
/// The allocation test in this class measures memory, and xUnit does not run tests of one
/// collection in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void GameCamera_KeepsTheGamePoseDirectionMovedBackByExtraDistance_AndFollowsTheTarget()
    {
        var rig = new CameraRig();
        rig.Camera.Initialize(isTitle: false);
        // distance holds the pose's own length, 15, without the extra 5. basePos has both: (0, 12,
        // -9) / 15 * 20 = (0, 16, -12).
        Assert.Equal(CameraRig.GamePosition.Length(), rig.Camera.distance, 4);
        Near(CameraRig.GameOffset, rig.Camera.basePos);

        rig.Target.Transform.LocalPosition = new Vector3(3f, 0f, -2f);
        rig.Run(0.1f);
        Near(CameraRig.GameOffset + new Vector3(3f, 0f, -2f), rig.Rig);
        // It looks the way the game pose looks, at the target.
        var toTarget = (rig.Target.Transform.Position - rig.Rig).Normalized();
        // A dot product of 0.999 allows the view to be about 2.6 degrees off the target.
        Assert.True(Vector3.Dot(toTarget, rig.Camera.Transform.Forward) > 0.999f);

        rig.Target.Transform.LocalPosition = new Vector3(-8f, 0f, 5f);
        // One frame is enough, so the follow has no smoothing or lag.
        rig.Run(CameraRig.Dt);
        Near(CameraRig.GameOffset + new Vector3(-8f, 0f, 5f), rig.Rig);
    }

    [Fact]
    public void TitleCamera_TakesTheTitlePoseAsItsOffset()
    {
        var rig = new CameraRig();
        rig.Camera.Initialize(isTitle: false);
        // The second call must replace the game offset set by the first. The title pose is used as
        // it stands, with no extra distance added.
        rig.Camera.Initialize(isTitle: true);
        Near(CameraRig.TitlePosition, rig.Camera.basePos);
        rig.Target.Transform.LocalPosition = new Vector3(1f, 0f, 1f);
        rig.Run(CameraRig.Dt);
        Near(CameraRig.TitlePosition + new Vector3(1f, 0f, 1f), rig.Rig);
        Assert.True(rig.Camera.Anim!.IsName(CameraController.TagAnimInit));
    }

    [Fact]
    public void BossCamera_HoldsAWiderFramingThanTheCommonStage_AndLandsWithAShake()
    {
        var common = new CameraRig();
        common.Camera.Initialize(isTitle: false);
        common.Run(3f);

        var boss = new CameraRig();
        boss.Camera.Initialize(isTitle: false);
        boss.Camera.SetBossCamera();
        Assert.True(boss.Camera.Anim!.IsName(CameraController.TagAnimBoss));
        bool shook = false;
        // 180 single frames match the 3 s given to the common rig. The shake is polled after each
        // frame because it may be over before the last one.
        for (int i = 0; i < 180; i++)
        {
            boss.Run(CameraRig.Dt);
            shook |= boss.Camera.Shaker!.IsShaking;
        }

        // Same rig pose; the lens sits further back from the player, so more of the arena shows.
        Near(common.Rig, boss.Rig);
        // The common lens rests at zero, so the difference in distance below comes from the boss
        // lens offset.
        Near(Vector3.Zero, common.Lens.LocalPosition);
        Near(CameraController.BossFraming(CameraRig.ViewDistance), boss.Lens.LocalPosition);
        float commonDistance = Vector3.Distance(common.Lens.Position, common.Target.Transform.Position);
        float bossDistance = Vector3.Distance(boss.Lens.Position, boss.Target.Transform.Position);
        Assert.True(bossDistance > commonDistance + 4f, $"boss {bossDistance}, common {commonDistance}");
        Assert.True(shook);
    }

    [Fact]
    public void FinalHit_TurnsToTheVictimAndStopsFollowing_ClearGlidesBackAndFollowsAfterTheClearEnds()
    {
        var rig = new CameraRig();
        rig.Camera.Initialize(isTitle: false);
        rig.Run(2f);

        rig.Camera.FinalHit(rig.Victim);
        Assert.True(rig.Camera.IsShuchu);
        // The rig jumps to the victim before any frame has run: (0, 16, -12) + (6, 0, 4) = (6, 16,
        // -8).
        Near(CameraRig.GameOffset + rig.Victim.Transform.LocalPosition, rig.Rig);
        // Moving the target now proves that following is suspended, since the rig must still be at
        // the victim a second later.
        rig.Target.Transform.LocalPosition = new Vector3(-4f, 0f, -4f);
        rig.Run(1f);
        Near(CameraRig.GameOffset + rig.Victim.Transform.LocalPosition, rig.Rig);
        // The lens has pushed in on the victim.
        Near(CameraController.FinalPush(CameraRig.ViewDistance), rig.Lens.LocalPosition, 0.05f);

        rig.Camera.ClearFinalHit();
        // The way home leads to where the target stands now, (-4, 0, -4), not to where it stood at
        // the final hit.
        var home = CameraRig.GameOffset + rig.Target.Transform.LocalPosition;
        var from = rig.Rig;
        rig.Run(0.5f);
        Assert.True(rig.Camera.IsShuchu);
        // Share of the way covered after half a second. The wide range shows that the rig is
        // gliding, neither stuck nor already home, without fixing the easing curve.
        float part = Vector3.Distance(rig.Rig, from) / Vector3.Distance(home, from);
        Assert.InRange(part, 0.2f, 0.95f);
        // At 1.05 s the glide has arrived, but the close-up still holds until the clear animation
        // ends. By 1.15 s, after the next run, it is released.
        rig.Run(0.55f);
        Near(home, rig.Rig);
        Assert.True(rig.Camera.IsShuchu);

        rig.Run(0.1f);
        Assert.False(rig.Camera.IsShuchu);
        Near(Vector3.Zero, rig.Lens.LocalPosition, 0.01f);
        rig.Target.Transform.LocalPosition = new Vector3(2f, 0f, 9f);
        rig.Run(CameraRig.Dt);
        Near(CameraRig.GameOffset + new Vector3(2f, 0f, 9f), rig.Rig);
    }

    [Fact]
    public void NewGameDuringTheCloseUp_FollowsAtOnceAndTheGlideBackNoLongerPulls()
    {
        var rig = new CameraRig();
        rig.Camera.Initialize(isTitle: false);
        rig.Camera.FinalHit(rig.Victim);
        rig.Run(0.3f);
        rig.Camera.ClearFinalHit();
        rig.Run(0.2f);

        rig.Camera.Initialize(isTitle: false);
        Assert.False(rig.Camera.IsShuchu);
        rig.Target.Transform.LocalPosition = new Vector3(5f, 0f, 5f);
        // Restarting came 0.2 s into the glide. Sixty frames outlast what was left of it, and
        // checking each one catches a leftover pull that a single check at the end would miss.
        for (int i = 0; i < 60; i++)
        {
            rig.Run(CameraRig.Dt);
            Near(CameraRig.GameOffset + new Vector3(5f, 0f, 5f), rig.Rig);
        }
    }

    [Fact]
    public void WithoutTheClearAnimation_TheCloseUpEndsWhenTheGlideBackDoes()
    {
        var rig = new CameraRig();
        // With the animator gone, the glide alone must end the close-up: it is still on at 0.9 s
        // and off at 1.1 s.
        GameObject.Destroy(rig.Camera.Anim);
        rig.Camera.Initialize(isTitle: false);
        rig.Camera.FinalHit(rig.Victim);
        rig.Camera.ClearFinalHit();
        rig.Run(0.9f);
        Assert.True(rig.Camera.IsShuchu);
        rig.Run(0.2f);
        Assert.False(rig.Camera.IsShuchu);
    }

    /// <summary>
    /// Strength is ten times the factor, with the factor raised to at least 0.5: 0.2 gives 5 and 2
    /// gives 20. The NaN row matters because comparisons with NaN are false, so a plain "less than
    /// 0.5" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(0.2f, 5f)]
    [InlineData(-3f, 5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(2f, 20f)]
    [InlineData(float.NaN, 5f)]
    public void Shake_IsAtLeastAsStrongAsForHalf(float factor, float expected)
    {
        var rig = new CameraRig();
        rig.Camera.DoShake(factor);
        // The newest shake is last in the list.
        var shake = rig.Camera.Shaker!.Instances[^1];
        Assert.Equal(expected, shake.Magnitude, 4);
        Assert.Equal(expected, shake.Roughness, 4);

        // Fades in over 0.1 s and out over 0.5 s, then leaves the carrier at rest.
        rig.Run(0.5f);
        // The two fades take 0.6 s together, so the shake is still running at 0.5 s and finished
        // at 0.7 s.
        Assert.True(rig.Camera.Shaker.IsShaking);
        rig.Run(0.2f);
        Assert.False(rig.Camera.Shaker.IsShaking);
        Near(Vector3.Zero, rig.Camera.objShake!.Transform.LocalPosition);
    }

    [Fact]
    public void Following_AllocatesNothing()
    {
        var rig = new CameraRig();
        rig.Camera.Initialize(isTitle: false);
        // A first call outside the measurement keeps one-time set-up costs out of the count.
        rig.Camera.OnUpdate();
        var before = AllocationMeter.Start();
        for (int k = 0; k < 200; k++)
        {
            // The target moves on each pass so that the follow has a new position to work out.
            rig.Target.Transform.LocalPosition = new Vector3(k * 0.1f, 0f, 0f);
            rig.Camera.OnUpdate();
        }
        Assert.Equal(0, before.Stop());
    }

    [Fact]
    public void AnimationEvent_SetsTheGlobalTimeScale()
    {
        var rig = new CameraRig();
        rig.Camera.SetTimeScale(0.3f);
        Assert.Equal(0.3f, rig.Scene.Clock.TimeScale);
    }

    [Fact]
    public void MissingReferences_AreLoggedByName_AndTheCameraStillRuns()
    {
        var lines = new List<string>();
        using (Log.Capture((_, line) => lines.Add(line)))
        {
            var scene = new Scene("Bare");
            var cc = new GameObject(scene, "Camera").AddComponent<CameraController>();
            // Adding the component is enough to log the missing references, in this order, before
            // Initialize is called. The calls after it must then run without throwing.
            Assert.Equal(["objTarget is null.", "objShake is null.", "objGame is null.", "objTitle is null."], lines);
            cc.Initialize(false);
            cc.SetBossCamera();
            cc.OnUpdate();
            cc.FinalHit(null);
            cc.ClearFinalHit();
            cc.DoShake(1f);
            Assert.False(cc.IsShuchu);
        }
    }
}
