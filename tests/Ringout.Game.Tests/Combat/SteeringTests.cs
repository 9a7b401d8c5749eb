/*
 * Drives the player with scripted touch, key, stick and pad input, then reads heading, velocity
 * and the touch and attack flags. A test builds a RoundRig, normally brings it live with StartPlay
 * and waits in Settle until everyone has landed, so leftover falling doesn't mix with steering.
 * Input set on the rig takes effect through the frames run afterwards, which makes the order of
 * input calls and Step calls part of what is tested. The first class covers touch. The second
 * covers keys, stick, pad and mixed input, taking its expected running speed from a measured drag.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Input;
using Ringout.Engine.UI;
using Ringout.Game.Core;

namespace Ringout.Game.Tests.Combat;

public class SteeringTests
{
    /// <summary>
    /// Screen position of the marker the roster was built with, (270, 480). Touch points are
    /// written as offsets from it, because a new press is judged by its direction from this marker.
    /// </summary>
    private static readonly Vector2 Origin = new(RoundRig.MarkerOrigin.X, RoundRig.MarkerOrigin.Y);

    [Fact]
    public void PressDragRelease_TurnsTowardTheDrag_RunsWhileHeld_AndSwingsOnRelease()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;
        rig.Input.Press(Origin + new Vector2(0f, 100f));
        rig.Step();
        // The press is seen from the fixed origin marker: up on the screen is forward (+Z).
        Assert.True(Vector3.Dot(p.Transform.Forward, Vector3.UnitZ) > 0.99f);
        rig.Step();  // first held frame anchors the drag where the finger is

        Assert.True(p.IsTouch);

        // The finger moves from 100 above the marker to 100 right and 100 above it. Measured from
        // the anchor that is (100, 0), straight along +X. Measured from the marker it would be a
        // diagonal with a dot of about 0.71, so the 0.99 check also proves which point the drag is
        // measured from.
        rig.Input.Drag(Origin + new Vector2(100f, 100f));
        rig.Step(20);
        Assert.True(Vector3.Dot(p.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(p.Body!.Velocity.X > 0.6f * rig.Config.SpeedBase, $"runs along +X: {p.Body.Velocity}");
        Assert.False(p.IsAttack);

        rig.Input.Release();
        rig.Step(2);
        Assert.False(p.IsTouch);
        Assert.True(p.IsAttack);
    }

    [Fact]
    public void ATap_TurnsTowardTheTapSeenFromTheOrigin_AndSwings_WithoutRunning()
    {
        using var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;

        // Only one frame passes between press and release, so the heading must come from the press
        // itself: 80 left of the marker is -X.
        rig.Input.Press(Origin + new Vector2(-80f, 0f));
        rig.Step();
        rig.Input.Release();
        rig.Step(2);

        Assert.True(Vector3.Dot(p.Transform.Forward, -Vector3.UnitX) > 0.99f);
        Assert.True(p.IsAttack);
        // Only X and Z count, so vertical motion can't hide or fake a run.
        Assert.True(new Vector2(p.Body!.Velocity.X, p.Body.Velocity.Z).Length() < 0.5f);
    }

    [Fact]
    public void TouchesBeforePlayIsLive_AreIgnored()
    {
        using var rig = new RoundRig(cpus: 1);
        // GoGame is called directly because StartPlay would keep stepping until play is live, and
        // the touches must arrive before that.
        rig.Game.GoGame(Ringout.Game.Core.GameMode.Common);
        rig.Step();
        var heading = rig.Player.Transform.Forward;

        rig.Input.Press(Origin + new Vector2(100f, 0f));
        rig.Step(3);
        rig.Input.Release();
        rig.Step(2);

        // Guards the test itself: after six frames, 0.12 s, the ready-go must still be running.
        // Otherwise the touches would have come during play and the checks below would prove
        // nothing.
        Assert.True(rig.Game.IsReadyGo);
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, heading) > 0.999f);
        Assert.False(rig.Player.IsAttack);
    }

    [Fact]
    public void APressOnAButton_NeitherTurnsNorSwings()
    {
        using var rig = new RoundRig(cpus: 1);
        var canvas = UIFactory.CreateCanvas(rig.Scene, "HUD");
        UIFactory.CreateButton(canvas.RectTransform, "Pause", "II", new Vector2(600f, 600f), Color.White, () => { });
        rig.StartPlay();
        rig.Settle();
        var p = rig.Player;
        var heading = p.Transform.Forward;

        // Press and drag both point mostly along +X from the marker, so a touch that leaked past
        // the button would show as a turn, a held touch or, after the release, a swing.
        rig.Input.Press(Origin + new Vector2(60f, 20f));
        rig.Step(3);
        rig.Input.Drag(Origin + new Vector2(100f, 40f));
        rig.Step(3);
        rig.Input.Release();
        rig.Step(2);

        Assert.True(Vector3.Dot(p.Transform.Forward, heading) > 0.999f);
        Assert.False(p.IsTouch);
        Assert.False(p.IsAttack);
    }
}

public class DesktopSteeringTests
{
    private static readonly Vector2 Origin = new(RoundRig.MarkerOrigin.X, RoundRig.MarkerOrigin.Y);

    /// <summary>
    /// Returns a round that is live with everyone grounded. The caller owns the rig and must
    /// dispose it.
    /// </summary>
    private static RoundRig LiveRound()
    {
        var rig = new RoundRig(cpus: 1);
        rig.StartPlay();
        rig.Settle();
        return rig;
    }

    private static float HorizontalSpeed(RoundRig rig) => new Vector2(rig.Player.Body!.Velocity.X, rig.Player.Body.Velocity.Z).Length();

    /// <summary>Speed after half a second of a full drag along <paramref name="screen"/>, the
    /// yardstick for keys and stick.</summary>
    private static float DragSpeed(Vector2 screen)
    {
        // Measures in a round of its own, disposed before the result is returned, so the drag
        // can't affect the round under test.
        using var rig = LiveRound();
        rig.Input.Press(Origin);
        rig.Step();
        // Normalizing first gives every direction the same 200 drag length: (1, 1) becomes about
        // (141, 141), not (200, 200).
        rig.Input.Drag(Origin + Vector2.Normalize(screen) * 200f);
        rig.Step(RunFrames);
        return HorizontalSpeed(rig);
    }

    /// <summary>
    /// 25 frames of 0.02 s. The drag and the input compared with it must run for the same count, or
    /// the 3% tolerance would compare different stages of the run-up.
    /// </summary>
    private const int RunFrames = 25;

    /// <summary>
    /// Each row gives the held keys and the world direction they should add up to. Letters and
    /// arrows mix, and opposites cancel: A, D and Down leave only (0, -1).
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.S, Key.A }, -1f, -1f)]
    [InlineData(new[] { Key.Up, Key.D }, 1f, 1f)]
    [InlineData(new[] { Key.A, Key.D, Key.Down }, 0f, -1f)]
    public void SteeringKeys_FaceTheirDirection_AndRunAsFastAsAFullDrag(Key[] keys, float x, float z)
    {
        // The same pair serves as screen direction here and as X and Z below, since screen up is
        // world +Z.
        float drag = DragSpeed(new Vector2(x, z));
        using var rig = LiveRound();
        foreach (var k in keys) rig.Input.SetKey(k, true);
        rig.Step(RunFrames);

        var want = Vector3.Normalize(new Vector3(x, 0f, z));
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, want) > 0.99f, $"faces {rig.Player.Transform.Forward}");
        // A diagonal is no faster than a straight line: both match the drag.
        Assert.InRange(HorizontalSpeed(rig), drag * 0.97f, drag * 1.03f);
        Assert.False(rig.Player.IsAttack);
    }

    /// <summary>
    /// The resting rows have lengths 0.2 and about 0.21, the running ones 1, 0.99 and 0.95. Since
    /// all running rows must match a full drag, speed doesn't scale with how far the stick is
    /// pushed.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, false)]
    [InlineData(0.15f, 0.15f, false)]
    [InlineData(1f, 0f, true)]
    [InlineData(-0.7f, 0.7f, true)]
    [InlineData(0.3f, -0.9f, true)]
    public void TheStick_SteersPastItsDeadZone_AtFullDragSpeed(float sx, float sy, bool runs)
    {
        float drag = runs ? DragSpeed(new Vector2(sx, sy)) : 0f;
        using var rig = LiveRound();
        rig.Input.SetStick(new Vector2(sx, sy));
        rig.Step(RunFrames);

        if (!runs)
        {
            Assert.True(HorizontalSpeed(rig) < 0.3f);
            return;
        }
        var want = Vector3.Normalize(new Vector3(sx, 0f, sy));
        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, want) > 0.99f);
        Assert.InRange(HorizontalSpeed(rig), drag * 0.97f, drag * 1.03f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SpaceAndTheSouthButton_Swing(bool pad)
    {
        using var rig = LiveRound();
        // The pad button is never let go, so the swing has to come from pressing it, unlike a
        // touch, which swings on release.
        if (pad) rig.Input.SetPadButton(PadButton.South, true);
        else rig.Input.TapKey(Key.Space);
        rig.Step(2);
        Assert.True(rig.Player.IsAttack);
    }

    [Fact]
    public void ATapBetweenTwoFrames_TurnsAndSwingsLikeAPressAndRelease()
    {
        using var rig = LiveRound();
        // No frame runs between finger down and finger up, so the tap must register without ever
        // being seen as held.
        rig.Input.Tap(Origin + new Vector2(-80f, 0f));
        rig.Step(2);

        Assert.True(Vector3.Dot(rig.Player.Transform.Forward, -Vector3.UnitX) > 0.99f);
        Assert.True(rig.Player.IsAttack);
        Assert.False(rig.Player.IsTouch);
    }

    [Fact]
    public void KeysAndADragAtOnce_TheOneStartedLastSteers()
    {
        using var rig = LiveRound();
        var p = rig.Player;
        rig.Input.SetKey(Key.D, true);
        rig.Step(10);
        Assert.True(Vector3.Dot(p.Transform.Forward, Vector3.UnitX) > 0.99f);

        // A drag upward begins while D is still held: the drag steers.
        rig.Input.Press(Origin);
        // Two frames let the drag anchor at the marker before the finger moves, so the move reads
        // as straight up.
        rig.Step(2);
        rig.Input.Drag(Origin + new Vector2(0f, 150f));
        rig.Step(10);
        Assert.True(Vector3.Dot(p.Transform.Forward, Vector3.UnitZ) > 0.99f);

        // Then S goes down while dragging: the keys steer again (D and S, down-right).
        rig.Input.SetKey(Key.S, true);
        rig.Step(10);
        // D has been down since the start and the finger was never lifted, so the new key press
        // alone hands steering back, and D with S gives (1, 0, -1).
        Assert.True(Vector3.Dot(p.Transform.Forward, Vector3.Normalize(new Vector3(1f, 0f, -1f))) > 0.99f);
    }
}
