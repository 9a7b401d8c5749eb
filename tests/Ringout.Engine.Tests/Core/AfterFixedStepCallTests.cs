/*
 * Pins down when a component's requested after-step call arrives: in a fixed step, after the
 * FixedUpdate calls and before the systems' physics. AfterStepAsker makes the requests and writes
 * each call into a log list that it shares with an OrderSystem, so the order of entries shows the
 * order of execution. Rig builds that scene anew for each test, and OneStep advances it by exactly
 * one fixed step. Tests also cover dropped requests, repeated requests and allocation.
 */
using Ringout.Engine;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Core;

/// <summary>Asks for after-step calls from its physics calls and logs them.</summary>
internal sealed class AfterStepAsker : Component
{
    /// <summary>
    /// Must be set before the first step, because FixedUpdate adds to it without a null check; Rig
    /// does so when it creates the component.
    /// </summary>
    public List<string> LogLines = null!;
    public int AskInFixedUpdate;
    public int AskAgainFromTheCall;
    public int Heard;

    public void Ask() => CallAfterFixedStep();
    public void Cancel() => CancelAfterFixedStep();

    protected override void FixedUpdate()
    {
        for (int i = 0; i < AskInFixedUpdate; i++) CallAfterFixedStep();
        LogLines.Add("fixed");
    }

    protected override void OnAfterFixedStep()
    {
        Heard++;
        LogLines.Add("after step");
        // Counts down before asking again, so a value of n gives n further calls after the first.
        if (AskAgainFromTheCall > 0)
        {
            AskAgainFromTheCall--;
            CallAfterFixedStep();
        }
    }
}

/// <summary>
/// xUnit does not run the tests of one collection in parallel with each other, which keeps them out
/// of each other's allocation counts.
/// </summary>
[Collection(AllocationCollection.Name)]
public class AfterFixedStepCallTests
{
    private static (Scene scene, AfterStepAsker asker, List<string> log) Rig()
    {
        var scene = new Scene("test", new Ringout.Engine.Core.GameRandom(1));
        var log = new List<string>();
        var asker = new AfterStepAsker { LogLines = log };
        new GameObject(scene, "a").AddComponent(asker);
        scene.AddSystem(new OrderSystem(log));
        return (scene, asker, log);
    }

    private static void OneStep(Scene scene) => scene.Step(GameClock.FixedDeltaTime);

    [Fact]
    public void AskingTwiceInAStep_GivesOneCallInTheNextStep_AfterTheComponentsAndBeforeTheSystems()
    {
        var (scene, asker, log) = Rig();
        OneStep(scene);
        // Both requests are made inside FixedUpdate of this step, and their single call comes in
        // the step after it. Clearing the log below leaves just the two steps of interest.
        asker.AskInFixedUpdate = 2;
        OneStep(scene);
        asker.AskInFixedUpdate = 0;
        log.Clear();

        OneStep(scene);
        OneStep(scene);

        // The filter drops the other entries that OrderSystem writes, such as those for the end of
        // a frame.
        Assert.Equal(new[] { "fixed", "after step", "physics", "fixed", "physics" },
            log.Where(l => l is "fixed" or "after step" or "physics"));
        Assert.Equal(1, asker.Heard);
    }

    [Fact]
    public void AskingFromInsideTheCall_CallsOncePerStepUntilItStopsAsking()
    {
        var (scene, asker, _) = Rig();
        OneStep(scene);
        asker.AskAgainFromTheCall = 3;
        asker.Ask();

        for (int i = 0; i < 3; i++)
        {
            OneStep(scene);
            Assert.Equal(i + 1, asker.Heard);
        }
        // The first call and three repeats make 4; the extra steps show that the chain has ended.
        for (int i = 0; i < 3; i++) OneStep(scene);
        Assert.Equal(4, asker.Heard);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("cancel")]
    public void ACallDroppedBeforeItComes_NeverComes(string how)
    {
        var (scene, asker, _) = Rig();
        OneStep(scene);
        asker.Ask();
        switch (how)
        {
            // Switching the object back on must not revive the request that switching it off
            // dropped.
            case "deactivate": asker.GameObject.SetActive(false); asker.GameObject.SetActive(true); break;
            case "destroy": GameObject.Destroy(asker); break;
            default: asker.Cancel(); break;
        }
        for (int i = 0; i < 3; i++) OneStep(scene);
        Assert.Equal(0, asker.Heard);
    }

    [Fact]
    public void CancellingAndAskingAgain_GivesOneCall()
    {
        var (scene, asker, _) = Rig();
        OneStep(scene);
        asker.Ask();
        asker.Cancel();
        asker.Ask();
        for (int i = 0; i < 3; i++) OneStep(scene);
        Assert.Equal(1, asker.Heard);
    }

    [Fact]
    public void AskingAgainFromEveryCall_AllocatesNothingOnceWarm()
    {
        var (scene, asker, log) = Rig();
        // Practically endless, so each measured step both receives a call and asks for the next.
        asker.AskAgainFromTheCall = int.MaxValue;
        asker.Ask();
        for (int i = 0; i < 10; i++) OneStep(scene);
        log.Clear();
        // Reserved before measuring, since a growing list would be counted as an allocation of the
        // scene.
        log.Capacity = 1000;
        int heard = asker.Heard;

        var before = AllocationMeter.Start();
        for (int i = 0; i < 100; i++) OneStep(scene);
        long allocated = before.Stop();

        Assert.Equal(heard + 100, asker.Heard);
        Assert.Equal(0, allocated);
    }
}
