/*
 * Pins down when a component's requested end-of-frame call arrives: after the late frame work and
 * before the systems' own end of frame. EndOfFrameAsker makes the requests and shares its log with
 * an OrderSystem, which makes the order visible. Some tests run a whole frame with Step; others
 * use RunFrame and then EndFrame, so that they can change the object while a request is pending.
 */
using Ringout.Engine;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Core;

/// <summary>Asks for end-of-frame calls from its frame calls and logs them.</summary>
internal sealed class EndOfFrameAsker : Component
{
    /// <summary>
    /// Must be set before the first frame, since Update adds to it unchecked; Rig sets it on
    /// creation.
    /// </summary>
    public List<string> LogLines = null!;
    public int AskInUpdate;
    public bool AskAgainFromTheCall;
    public int Heard;

    public void Ask() => CallAtEndOfFrame();

    protected override void Update()
    {
        for (int i = 0; i < AskInUpdate; i++) CallAtEndOfFrame();
        LogLines.Add("update");
    }

    protected override void OnEndOfFrame()
    {
        Heard++;
        LogLines.Add("end of frame");
        // A request made here is kept for the end of the next frame, so this does not loop within
        // one frame.
        if (AskAgainFromTheCall) CallAtEndOfFrame();
    }
}

[Collection(AllocationCollection.Name)]
public class EndOfFrameCallTests
{
    private static (Scene scene, EndOfFrameAsker asker, List<string> log) Rig()
    {
        var scene = new Scene("test", new Ringout.Engine.Core.GameRandom(1));
        var log = new List<string>();
        var asker = new EndOfFrameAsker { LogLines = log };
        new GameObject(scene, "a").AddComponent(asker);
        scene.AddSystem(new OrderSystem(log));
        return (scene, asker, log);
    }

    [Fact]
    public void AskingTwiceInAFrame_GivesOneCallAfterTheLateFrameAndBeforeTheSystemsEndOfFrame()
    {
        var (scene, asker, log) = Rig();
        asker.AskInUpdate = 2;

        scene.Step(0.02f);

        // Two requests from Update leave a single "end of frame" entry.
        Assert.Equal(new[] { "physics", "update", "systems.late", "end of frame", "endframe" }, log);
        asker.AskInUpdate = 0;
        // A frame without requests shows that the second one was merged, not held back for later.
        scene.Step(0.02f);
        Assert.Equal(1, asker.Heard);
    }

    [Fact]
    public void DeactivatingTheObjectFirst_DropsTheCall_AndANewRequestAfterwardsCountsOnce()
    {
        var (scene, asker, _) = Rig();
        scene.RunFrame(0.02f);
        asker.Ask();
        asker.GameObject.SetActive(false);
        scene.EndFrame();
        Assert.Equal(0, asker.Heard);

        asker.GameObject.SetActive(true);
        scene.RunFrame(0.02f);
        // This request is dropped by switching the object off and stays dropped when it comes back
        // on. The second request stands alone, so one call is heard, not two or none.
        asker.Ask();
        asker.GameObject.SetActive(false);
        asker.GameObject.SetActive(true);
        asker.Ask();
        scene.EndFrame();
        Assert.Equal(1, asker.Heard);
    }

    [Fact]
    public void DestroyedComponent_IsNotCalled()
    {
        var (scene, asker, _) = Rig();
        scene.RunFrame(0.02f);
        asker.Ask();
        GameObject.Destroy(asker);
        scene.EndFrame();
        Assert.Equal(0, asker.Heard);
    }

    [Fact]
    public void AskingFromInsideTheCall_CallsAgainAtTheNextFramesEnd()
    {
        var (scene, asker, _) = Rig();
        asker.AskAgainFromTheCall = true;
        asker.Ask();

        scene.Step(0.02f);
        Assert.Equal(1, asker.Heard);
        scene.Step(0.02f);
        Assert.Equal(2, asker.Heard);
    }

    [Fact]
    public void AskingEveryFrame_AllocatesNothingOnceWarm()
    {
        var (scene, asker, log) = Rig();
        asker.AskInUpdate = 1;
        for (int i = 0; i < 10; i++) scene.Step(0.02f);
        log.Clear();
        // The first test logs five lines in a frame, so 100 frames fit without the list growing
        // and being counted.
        log.Capacity = 1000;

        var before = AllocationMeter.Start();
        for (int i = 0; i < 100; i++) scene.Step(0.02f);
        long allocated = before.Stop();

        // Ten warm-up frames and 100 measured ones, each with one call.
        Assert.Equal(110, asker.Heard);
        Assert.Equal(0, allocated);
    }
}
