/*
 * Checks that exceptions in user code are logged as errors with their stack and do not stop the
 * frame or other listeners, and that captured log lines stay within their own flow. Thrower fails
 * in the call named by FailIn, while a second Thrower that never fails acts as a witness.
 * LogCapture collects the lines, and Errors picks out those at error level.
 */
using System.Collections;
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Physics;
using Ringout.Engine.Tests.Physics;
using Ringout.Engine.Tests.Storage;
using Ringout.Engine.UI;

namespace Ringout.Engine.Tests.Core;

/// <summary>Throws from the one call it is told to, and counts the frame calls it got.</summary>
internal sealed class Thrower : Component
{
    /// <summary>
    /// The empty default matches no call name, so a Thrower left alone never throws.
    /// </summary>
    public string FailIn = "";
    public int Updates;

    private void Fail(string call)
    {
        if (call == FailIn) throw new InvalidOperationException("broke in " + call);
    }

    protected override void Start() => Fail("Start");
    protected override void FixedUpdate() => Fail("FixedUpdate");
    protected override void Update()
    {
        Updates++;
        // OnEndOfFrame comes on request, so without this its row would never throw. The request
        // must come before Fail.
        if (FailIn == "OnEndOfFrame") CallAtEndOfFrame();
        Fail("Update");
    }
    protected override void LateUpdate() => Fail("LateUpdate");
    protected override void OnEndOfFrame() => Fail("OnEndOfFrame");
    protected internal override void OnTriggerEnter(Collider other) => Fail("OnTriggerEnter");

    public IEnumerator Sequence()
    {
        // Waits first, so that the exception is raised when the scheduler resumes the iterator,
        // not in the caller's StartCoroutine.
        yield return null;
        Fail("Coroutine");
    }
}

public class LoudFailureTests
{
    private static string[] Errors(LogCapture log) =>
        log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();

    [Theory]
    [InlineData("Start")]
    [InlineData("FixedUpdate")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    [InlineData("OnEndOfFrame")]
    [InlineData("OnTriggerEnter")]
    [InlineData("Coroutine")]
    public void AnExceptionInAFrameCall_IsLoggedAsAnErrorWithItsStack_AndTheFrameGoesOn(string call)
    {
        using var log = new LogCapture();
        using var f = new PhysicsFixture();
        var trigger = f.Box(new Vector3(0, 0, 0), Vector3.One, "zone").col;
        trigger.IsTrigger = true;
        // Overlaps the trigger box from the start and has no gravity, so it stays inside and
        // OnTriggerEnter comes within the three steps.
        var (go, _, _) = f.Ball(new Vector3(0, 0.2f, 0), 0.3f, gravity: false, name: "broken");
        var thrower = go.AddComponent<Thrower>();
        thrower.FailIn = call;
        var bystander = new GameObject(f.Scene, "bystander").AddComponent<Thrower>();
        thrower.StartCoroutine(thrower.Sequence());

        f.Steps(3);

        var errors = Errors(log);
        // Needed because Assert.All passes on an empty list, which would hide an exception that
        // was swallowed.
        Assert.NotEmpty(errors);
        Assert.All(errors, error =>
        {
            Assert.Contains("broke in " + call, error, StringComparison.Ordinal);
            Assert.Contains("\"broken\"", error, StringComparison.Ordinal);
            // Fail is itself a method of Thrower, so its stack line matches for each row.
            Assert.Contains(" at Ringout.Engine.Tests.Core.Thrower.", error, StringComparison.Ordinal);
        });
        // Neither the broken component's later calls nor anybody else's are lost.
        Assert.Equal(3, bystander.Updates);
        // Holds for the Update row too, since the counter goes up before the throw.
        Assert.Equal(3, thrower.Updates);
    }

    [Fact]
    public void AnExceptionInAUiListener_IsLoggedWithItsStack_AndTheOtherListenersStillHearTheEvent()
    {
        using var log = new LogCapture();
        var ev = new UIEvent();
        int heard = 0;
        // Added ahead of the counting listener, so the count proves that Invoke carries on past a
        // failure.
        ev.AddListener(() => throw new InvalidOperationException("listener broke"));
        ev.AddListener(() => heard++);

        ev.Invoke();

        var error = Assert.Single(Errors(log));
        Assert.Contains("listener broke", error, StringComparison.Ordinal);
        Assert.Contains(" at ", error, StringComparison.Ordinal);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void LinesWrittenUnderACapture_ReachOnlyThatFlow_WhileOthersGoToTheSink()
    {
        var outside = new List<string>();
        // The sink is shared by the whole process, so the finally block must put it back even when
        // an assertion fails.
        var previous = Log.Sink;
        // Locked because the second thread writes through this sink as well.
        Log.Sink = (_, line) => { lock (outside) outside.Add(line); };
        try
        {
            var mine = new List<string>();
            var theirs = new List<string>();
            using (Log.Capture((_, line) => mine.Add(line)))
            {
                var other = new Thread(() =>
                {
                    // The inner capture ends with this statement, so the next line falls through
                    // to the sink even though the test's own flow is still capturing.
                    using (Log.Capture((_, line) => theirs.Add(line))) Log.Error("theirs");
                    Log.Error("nobody's");
                });
                // Started without this flow's context, as a test beside this one would run.
                other.UnsafeStart();
                other.Join();
                Log.Error("mine");
            }
            Log.Error("after");

            Assert.Equal(["mine"], mine);
            Assert.Equal(["theirs"], theirs);
            // Looks for single lines instead of comparing the whole list, because other tests may
            // log to the shared sink meanwhile.
            Assert.Contains("nobody's", outside);
            Assert.Contains("after", outside);
            Assert.DoesNotContain("mine", outside);
        }
        finally
        {
            Log.Sink = previous;
        }
    }
}
