using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Animation;

[Collection(AllocationCollection.Name)]
public class AnimatorWarmUpTests
{
    // A body model built ahead and kept hidden, as a skin's look is before its first preview: a
    // looping idle that squashes the model, a swing with events, and a run flag.
    private static (Scene Scene, GameObject Go, Animator Anim, Receiver Heard, Transform Model) Body()
    {
        var scene = new Scene("warm", new GameRandom(5));
        var go = new GameObject(scene, "body");
        var model = new GameObject("Model", go.Transform).Transform;
        var anim = go.AddComponent<Animator>();
        var heard = go.AddComponent<Receiver>();
        anim.AddBool("move");
        anim.AddState("IDLE", 1f, loop: true).Pose = new DelegatePose((t, p) => p.Squash("Model", 1f + 0.1f * MathF.Sin(t * MathF.Tau)));
        var hit = anim.AddState("HIT", 0.5f);
        hit.AddEvent(0f, "AnimEventAttack").AddEvent(1f, "AnimEventIdle");
        hit.Pose = new DelegatePose((t, p) => p.Euler("", new Vector3(0f, 0f, 20f * MathF.Sin(t * MathF.PI))));
        anim.AddTransition("HIT", "IDLE").AfterExitTime(1f);
        go.SetActive(false);
        return (scene, go, anim, heard, model);
    }

    [Fact]
    public void WarmingUp_PlaysFiresAndMovesNothing()
    {
        var (_, _, anim, heard, model) = Body();

        anim.WarmUp();

        Assert.Empty(heard.Heard);
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.Equal(Quaternion.Identity, anim.Transform.LocalRotation);
        // Shown later, it plays from the start as an animator that was never warmed would.
        anim.GameObject.SetActive(true);
        anim.Play("HIT");
        anim.Advance(0.01f);
        Assert.Equal(new[] { "attack" }, heard.Heard);
        Assert.True(anim.GetCurrentState().IsName("HIT"));
    }

    [Fact]
    public void AWarmedUpModel_ShownAndPlayedForTheFirstTime_AllocatesNothing()
    {
        var (_, go, anim, heard, _) = Body();
        heard.Heard.Capacity = 16;
        anim.WarmUp();

        long bytes = AllocationMeter.Of(() =>
        {
            go.SetActive(true);
            anim.Play("IDLE");
            for (int i = 0; i < 30; i++) anim.Advance(1f / 60f);
            anim.SetBool("move", true);
            anim.Play("HIT");
            for (int i = 0; i < 60; i++) anim.Advance(1f / 60f);
        });

        Assert.Equal(0, bytes);
        Assert.True(anim.GetCurrentState().IsName("IDLE"));
    }
}
