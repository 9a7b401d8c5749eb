/*
 * Feeds scripted touches through the scene's input and checks how the player turns, runs and
 * swings. A press is read relative to a fixed origin marker, while a held drag is read from the
 * point where it was anchored. Touches need a few frames to take effect, so the tests step the rig
 * between each input and its check.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.UI;

namespace Ringout.Game.Tests.Combat;

[Collection("Static state")]
public class SteeringTests
{
    /// <summary>
    /// The marker's screen position without its Z, so touches can be written as offsets from it.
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

        // Measured from the anchor at (0, 100), this drag points straight along +X. Measured from
        // the origin it would be diagonal, with a dot product near 0.71, and the check would fail.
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

        rig.Input.Press(Origin + new Vector2(-80f, 0f));
        rig.Step();
        // Released after a single frame, before a held frame can anchor a drag, so the heading
        // comes from the origin alone.
        rig.Input.Release();
        rig.Step(2);

        Assert.True(Vector3.Dot(p.Transform.Forward, -Vector3.UnitX) > 0.99f);
        Assert.True(p.IsAttack);
        Assert.True(new Vector2(p.Body!.Velocity.X, p.Body.Velocity.Z).Length() < 0.5f);
    }

    [Fact]
    public void TouchesBeforePlayIsLive_AreIgnored()
    {
        using var rig = new RoundRig(cpus: 1);
        // StartPlay would wait until play is live, so the game is started directly to stay in the
        // ready-go phase.
        rig.Game.GoGame(Ringout.Game.Game.GameMode.Common);
        rig.Step();
        var heading = rig.Player.Transform.Forward;

        rig.Input.Press(Origin + new Vector2(100f, 0f));
        rig.Step(3);
        rig.Input.Release();
        rig.Step(2);

        // Confirms that the touches really fell inside the ready-go, without which the test would
        // prove nothing.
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

        rig.Input.Press(Origin + new Vector2(60f, 20f));
        rig.Step(3);
        // The press began on the button, so this later movement must not steer the player either.
        rig.Input.Drag(Origin + new Vector2(100f, 40f));
        rig.Step(3);
        rig.Input.Release();
        rig.Step(2);

        Assert.True(Vector3.Dot(p.Transform.Forward, heading) > 0.999f);
        Assert.False(p.IsTouch);
        Assert.False(p.IsAttack);
    }
}
