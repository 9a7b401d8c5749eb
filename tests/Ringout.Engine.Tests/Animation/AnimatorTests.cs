/*
 * Exercises the animator by playing states on bare game objects and moving time by hand, either
 * with Advance on one animator or with Step on the whole scene. Small components stand in for game
 * code: they record the events the animator sends them by method name, or react when a state is
 * interrupted. Most tests start from Make, whose states and event times the expected numbers
 * depend on. The rest of the checks cover speed, transitions, reset on deactivation, poses and
 * copies that share a controller.
 */
using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;

namespace Ringout.Engine.Tests.Animation;

/// <summary>Methods that animation events name, as a game component would have them.</summary>
internal sealed class Receiver : Component
{
    public List<string> Heard = new();
    /// <summary>
    /// Gives the copy a list of its own, so events heard by a copy never show up in the original's;
    /// the shared controller test relies on this.
    /// </summary>
    protected internal override void OnCloned(Component original) => Heard = new();
    /// <summary>
    /// Called by the animator through its name even though it is private, so a rename must also
    /// change the strings passed to AddEvent.
    /// </summary>
    private void AnimEventAttack() => Heard.Add("attack");
    private void AnimEventIdle() => Heard.Add("idle");
    public void SetTimeScale(float v) => Heard.Add($"scale {v}");
    public void DoShake(int n) => Heard.Add($"shake {n}");
    public void Say(string s) => Heard.Add($"say {s}");
}

/// <summary>A second component answering the same event: both are called.</summary>
internal sealed class Echo : Component
{
    public int Count;
    private void AnimEventIdle() => Count++;
}

/// <summary>The game's swing: it starts with "HIT" and ends at its idle event, or when "HIT" is
/// cut short by another state before that event.</summary>
internal sealed class Swinger : Component
{
    public bool Swinging;
    public int Ends;
    private Animator anim = null!;

    protected override void Awake()
    {
        // The animator must already be on the same object when this runs, or the subscription
        // below fails on null.
        anim = GetComponent<Animator>()!;
        anim.StateInterrupted += (old, _) => { if (old.IsName("HIT")) EndSwing(); };
    }

    /// <summary>
    /// Needs Awake to have run, since it plays through the animator found there.
    /// </summary>
    public void Swing()
    {
        Swinging = true;
        anim.Play("HIT");
    }

    private void AnimEventIdle() => EndSwing();

    private void EndSwing()
    {
        // Both the idle event and an interruption lead here. A swing that passed its idle event at
        // 0.8 and is cut short at 0.9 must count one end, not two.
        if (!Swinging) return;
        Swinging = false;
        Ends++;
    }
}

public class AnimatorTests
{
    /// <summary>
    /// IDLE is added first and is the state the animator is in before any Play. HIT lasts one
    /// second, so for it seconds and normalized time are the same number, which the tests use when
    /// they advance.
    /// </summary>
    private static (Scene scene, GameObject go, Animator anim) Make()
    {
        var scene = new Scene("anim", new GameRandom(3));
        var go = new GameObject(scene, "cpu");
        var anim = go.AddComponent<Animator>();
        anim.AddState("IDLE", 1f, loop: true);
        var hit = anim.AddState("HIT", 1f);
        hit.AddEvent(0.3f, "AnimEventAttack").AddEvent(0.8f, "AnimEventIdle");
        anim.AddState("HITTED", 0.5f);
        anim.AddState("NIKU", 0.4f);
        return (scene, go, anim);
    }

    [Fact]
    public void Events_FireOnceWhenTheirTimeIsPassed()
    {
        var (_, go, anim) = Make();
        var r = go.AddComponent<Receiver>();
        anim.Play("HIT");

        var firedAt = new List<(string, float)>();
        for (int i = 0; i < 30; i++)
        {
            int before = r.Heard.Count;
            anim.Advance(0.05f);
            // Whatever was added to the list during this step is stamped with the time after the
            // step. An event at 0.3 can therefore be seen up to one step late, hence the ranges
            // 0.05 wide. The 30 steps cover 1.5 s, past the end of HIT, so a second firing would
            // show.
            for (int k = before; k < r.Heard.Count; k++) firedAt.Add((r.Heard[k], anim.GetCurrentState().NormalizedTime));
        }

        Assert.Equal(2, firedAt.Count);
        Assert.Equal("attack", firedAt[0].Item1);
        Assert.InRange(firedAt[0].Item2, 0.3f, 0.35f);
        Assert.Equal("idle", firedAt[1].Item1);
        Assert.InRange(firedAt[1].Item2, 0.8f, 0.85f);
    }

    [Fact]
    public void Events_PassTheirArgumentAndReachEveryReceiver()
    {
        var (_, go, anim) = Make();
        var r = go.AddComponent<Receiver>();
        var echo = go.AddComponent<Echo>();
        // Event times are fractions of the state's length: 0.5 here is one second in. The two keys
        // at 0.5 are expected in the order they were added.
        anim.AddState("FINAL", 2f)
            .AddEvent(0f, "SetTimeScale", 0.3f)
            .AddEvent(0.5f, "DoShake", 3)
            .AddEvent(0.5f, "Say", "go")
            .AddEvent(1f, "SetTimeScale", 1f)
            .AddEvent(1f, "AnimEventIdle");
        anim.Play("FINAL");

        anim.Advance(5f); // one big frame passes every key, in time order

        Assert.Equal(new[] { "scale 0.3", "shake 3", "say go", "scale 1", "idle" }, r.Heard);
        Assert.Equal(1, echo.Count);
        // The state is already past its end, so more time must not fire the keys again.
        anim.Advance(1f);
        Assert.Equal(5, r.Heard.Count);
    }

    [Fact]
    public void LoopingState_FiresItsEventOncePerLoop()
    {
        var (_, go, anim) = Make();
        var r = go.AddComponent<Receiver>();
        anim.AddState("SPIN", 0.5f, loop: true).AddEvent(0f, "Say", "tick");
        anim.Play("SPIN");

        for (int i = 0; i < 60; i++) anim.Advance(1f / 60f); // 1 s = 2 loops

        Assert.Equal(new[] { "say tick", "say tick" }, r.Heard);
        // Normalized time goes on counting through the loops instead of wrapping: 1 s of a 0.5 s
        // state gives about 2.
        Assert.InRange(anim.GetCurrentState().NormalizedTime, 1.99f, 2.01f);
    }

    [Fact]
    public void Play_RestartsAStateThatIsAlreadyPlaying()
    {
        var (_, go, anim) = Make();
        var r = go.AddComponent<Receiver>();
        anim.Play("HIT");
        anim.Advance(0.5f);
        Assert.Equal(new[] { "attack" }, r.Heard);

        anim.Play("HIT");

        Assert.True(anim.IsName("HIT"));
        Assert.Equal(0f, anim.GetCurrentState().NormalizedTime);
        anim.Advance(0.5f);
        Assert.Equal(new[] { "attack", "attack" }, r.Heard);

        // Starts halfway in, so the attack at 0.3 is skipped and the next half second passes only
        // the idle event at 0.8.
        anim.Play("HIT", 0, 0.5f);
        anim.Advance(0.5f);
        Assert.Equal(new[] { "attack", "attack", "idle" }, r.Heard);
    }

    [Fact]
    public void StateCutShort_ReportsTheInterruption_AndTheSwingEndsAnyway()
    {
        var (scene, go, anim) = Make();
        var swinger = go.AddComponent<Swinger>();
        var seen = new List<(string, float, string)>();
        anim.StateInterrupted += (o, n) => seen.Add((o.Name, o.NormalizedTime, n.Name));
        scene.Step(1f / 60f);

        swinger.Swing();
        anim.Advance(0.5f);
        anim.Play("HITTED");           // hit before the idle event at 0.8

        // The old state is reported with the time it had reached, 0.5 s of 1 s. Contains is used
        // because the list may also hold other interruptions, such as IDLE giving way to HIT.
        Assert.Contains(("HIT", 0.5f, "HITTED"), seen);
        Assert.False(swinger.Swinging);
        Assert.Equal(1, swinger.Ends);
    }

    [Fact]
    public void StateThatRanToItsEnd_IsNotReportedAsInterrupted()
    {
        var (_, go, anim) = Make();
        var swinger = go.AddComponent<Swinger>();
        int interruptions = 0;
        anim.Play("HIT");
        // Subscribed after Play, so leaving IDLE cannot enter the count.
        anim.StateInterrupted += (_, _) => interruptions++;

        // Longer than HIT's one second, so the state has finished by the time NIKU replaces it.
        anim.Advance(1.2f);
        anim.Play("NIKU");

        Assert.Equal(0, interruptions);
        _ = swinger;
    }

    [Theory]
    [InlineData(1f, 1f, 0.25f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.125f)]
    [InlineData(1f, 3f, 0.75f)]
    [InlineData(0f, 1f, 0f)]
    public void Speed_MultipliesWithTheStateSpeed(float animatorSpeed, float stateSpeed, float expected)
    {
        var (_, _, anim) = Make();
        // Expected is 0.5 s times both speeds, divided by the 2 s length: speeds 1 and 3 give 0.5
        // * 3 / 2 = 0.75.
        anim.AddState("WALK", 2f, speed: stateSpeed);
        anim.Speed = animatorSpeed;
        anim.Play("WALK");

        anim.Advance(0.5f);

        Assert.Equal(expected, anim.GetCurrentState().NormalizedTime, 4);
    }

    [Fact]
    public void Animator_RunsOnScaledFrameTime_UnlessToldToIgnoreIt()
    {
        var (scene, go, anim) = Make();
        var ui = go.AddComponent<Animator>();
        ui.AddState("SHOW", 1f);
        ui.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Play("HIT");
        ui.Play("SHOW");
        scene.Clock.TimeScale = 0.3f;

        for (int i = 0; i < 30; i++) scene.Step(1f / 60f);

        // Thirty steps make 0.5 s of real time. The first animator gets 0.5 * 0.3 = 0.15 s of it
        // and the unscaled one all 0.5 s, and both states last one second.
        Assert.Equal(0.15f, anim.GetCurrentState().NormalizedTime, 3);
        Assert.Equal(0.5f, ui.GetCurrentState().NormalizedTime, 3);
    }

    [Fact]
    public void BoolParameter_DrivesTransitionsBothWays_AndExitTimeEndsAState()
    {
        var scene = new Scene("anim", new GameRandom(3));
        var anim = new GameObject(scene, "body").AddComponent<Animator>();
        anim.AddBool("Run Forward");
        anim.AddTrigger("Hurt");
        anim.AddState("IDLE", 1f, loop: true);
        anim.AddState("MOVE", 0.6f, loop: true);
        anim.AddState("DAMAGE", 0.4f);
        anim.AddTransition("IDLE", "MOVE").WhenTrue("Run Forward");
        anim.AddTransition("MOVE", "IDLE").WhenFalse("Run Forward");
        anim.AddTransition(null, "DAMAGE").WhenTrue("Hurt");
        anim.AddTransition("DAMAGE", "IDLE");   // no condition: at the end of DAMAGE

        anim.Advance(0.1f);
        Assert.True(anim.IsName("IDLE"));
        anim.SetBool("Run Forward", true);
        Assert.True(anim.GetBool("Run Forward"));
        anim.Advance(0.1f);
        Assert.True(anim.IsName("MOVE"));
        anim.SetBool("Run Forward", false);
        anim.Advance(0.1f);
        Assert.True(anim.IsName("IDLE"));

        anim.SetTrigger("Hurt");
        anim.Advance(0.1f);
        Assert.True(anim.IsName("DAMAGE"));
        Assert.False(anim.GetBool("Hurt"));     // consumed
        // At this point DAMAGE has run for 0.3 s at most, short of its 0.4 s; the following 0.25 s
        // takes it past the end whether or not the step that entered it counted.
        anim.Advance(0.2f);
        Assert.True(anim.IsName("DAMAGE"));
        anim.Advance(0.25f);
        Assert.True(anim.IsName("IDLE"));
    }

    [Fact]
    public void UnknownStateOrParameter_IsIgnoredWithAWarning()
    {
        var (_, _, anim) = Make();
        var lines = new List<string>();
        using (Log.Capture((_, m) => { lock (lines) lines.Add(m); }))
        {
            anim.Play("HIT");
            anim.Play("NOPE");
            anim.SetBool("Missing", true);
            Assert.False(anim.GetBool("Missing"));
        }

        // The unknown name did not disturb the state that was playing.
        Assert.True(anim.IsName("HIT"));
        Assert.Contains(lines, l => l.Contains("\"NOPE\""));
        Assert.Contains(lines, l => l.Contains("\"Missing\""));
    }

    [Fact]
    public void Deactivating_ResetsToTheDefaultStateAndParameters()
    {
        var (scene, go, anim) = Make();
        anim.AddBool("Flag");
        anim.Play("HIT");
        anim.SetBool("Flag", true);
        scene.Step(1f / 60f);

        go.SetActive(false);
        go.SetActive(true);

        // Both are back at their starting values: the first state added, and false for a bool.
        Assert.True(anim.IsName("IDLE"));
        Assert.False(anim.GetBool("Flag"));
    }

    [Fact]
    public void Pose_SquashesAChildOverTheStateAndLetsGoAfterwards()
    {
        var (_, go, anim) = Make();
        var model = new GameObject("Model", go.Transform);
        model.Transform.LocalPosition = new Vector3(0, 1, 0);
        anim.AddState("LAND", 1f).Pose = new DelegatePose((t, pose) =>
        {
            // Rises from 0 to 1 at half time and falls back to 0. At t = 0.5 the scale is 1 - 0.5
            // = 0.5, and the offset of -0.2 is added to the rest height of 1, giving 0.8.
            float k = MathF.Sin(t * MathF.PI);
            pose.Squash("Model", 1f - 0.5f * k);
            pose.Position("Model", new Vector3(0, -0.2f * k, 0));
        });

        anim.Play("LAND");
        anim.Advance(0.5f);
        Assert.Equal(0.5f, model.Transform.LocalScale.Y, 4);
        Assert.Equal(0.8f, model.Transform.LocalPosition.Y, 4);

        // The game moves the model while the pose runs: that becomes its rest pose.
        model.Transform.LocalPosition = new Vector3(0, 2, 0);
        anim.Advance(0.25f);
        // The offset now applies to the new height: sin(0.75 * pi) is about 0.707, so the model
        // stands near 1.859.
        Assert.Equal(2f - 0.2f * MathF.Sin(0.75f * MathF.PI), model.Transform.LocalPosition.Y, 4);

        anim.Play("NIKU");
        anim.Advance(0.1f);
        // NIKU has no pose, so the squash is undone and the position returns to the height the
        // game set last, 2, not the 1 it began with.
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 2, 0), model.Transform.LocalPosition);
    }

    [Fact]
    public void SharedController_KeepsStatePerAnimator_AndCopiesRebindToTheirOwnReceivers()
    {
        var (scene, go, anim) = Make();
        var r = go.AddComponent<Receiver>();
        var copy = scene.Instantiate(go);
        var copyAnim = copy.GetComponent<Animator>()!;
        var copyReceiver = copy.GetComponent<Receiver>()!;

        // Both animators use the same controller object, so the current state and the event
        // targets have to be kept in each animator for the checks below to hold.
        Assert.Same(anim.Controller, copyAnim.Controller);
        copyAnim.Play("HIT");
        copyAnim.Advance(0.5f);

        Assert.Equal(new[] { "attack" }, copyReceiver.Heard);
        Assert.Empty(r.Heard);
        Assert.True(anim.IsName("IDLE"));
    }
}
