/*
 * Checks that a coroutine body which loops forever and yields Routine.Rest can be begun again and
 * again in place of a freshly made enumerator. Host supplies the bodies and records each step with
 * its frame number, so a test proves timing by comparing lists of stamps. Make builds a scene with
 * one Host, a Routine wraps a body, StartCoroutine runs what Begin returns, and Frames drives the
 * scene. Host.Loops counts how often a looping body was entered from its first line: it stays at 1
 * while passes are reused and rises when a pass was cut short and a new enumerator was needed.
 */
using System.Collections;

namespace Ringout.Engine.Tests.Core;

public class RoutineTests
{
    // Runs the same steps as a plain routine and as a reused one, writing down the frame of each.
    private sealed class Host : Component
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// Raised before the endless loop in Loop and StopsItself, so going on after a rest leaves
        /// it alone and only a new enumerator adds to it.
        /// </summary>
        public int Loops;

        private string Stamp(string step) => step + "@" + Time.FrameCount;

        public IEnumerator Plain(string name)
        {
            Steps.Add(Stamp(name + ".start"));
            yield return WaitForSeconds.Of(0.1f);
            Steps.Add(Stamp(name + ".mid"));
            yield return null;
            Steps.Add(Stamp(name + ".end"));
        }

        /// <summary>
        /// Yields the same waits as Plain and then rests. The next pass goes on after the rest,
        /// runs round the while loop and records its start again.
        /// </summary>
        public IEnumerator Loop()
        {
            Loops++;
            while (true)
            {
                Steps.Add(Stamp("loop.start"));
                yield return WaitForSeconds.Of(0.1f);
                Steps.Add(Stamp("loop.mid"));
                yield return null;
                Steps.Add(Stamp("loop.end"));
                yield return Routine.Rest;
            }
        }

        /// <summary>
        /// Must hold the coroutine of the current pass before StopsItself is resumed, because the
        /// body stops whatever is stored here.
        /// </summary>
        public Coroutine Handle;

        // Stops its own coroutine halfway through, then goes on to its rest.
        public IEnumerator StopsItself()
        {
            Loops++;
            while (true)
            {
                // StartCoroutine runs the body up to its first yield before it returns, so this
                // wait gives the caller time to store Handle before it is used.
                yield return null;
                StopCoroutine(Handle);
                Steps.Add(Stamp("stopped"));
                yield return Routine.Rest;
            }
        }

        public IEnumerator Caller(Routine inner)
        {
            Steps.Add(Stamp("caller.start"));
            yield return inner.Begin();
            Steps.Add(Stamp("caller.after"));
        }
    }

    private static (Scene scene, Host host) Make()
    {
        var scene = new Scene("r", new Ringout.Engine.Core.GameRandom(1));
        return (scene, new GameObject(scene, "host").AddComponent<Host>());
    }

    private static void Frames(Scene scene, int n)
    {
        for (int i = 0; i < n; i++) scene.Step(1f / 60f);
    }

    [Fact]
    public void ARoutineBegunAgainAndAgain_RunsEveryPassFromTheTop_OnTheFramesOfAFreshRoutine()
    {
        var (scene, plain) = Make();
        var (reusedScene, reused) = Make();
        var routine = new Routine(reused.Loop);
        var handles = new List<Coroutine>();
        // Both hosts begin a pass at the same moment and are stepped in lockstep, so equal stamps
        // mean equal timing. Twelve frames are enough for a pass, which needs about 0.1 s, or six
        // frames, and one more.
        for (int pass = 0; pass < 3; pass++)
        {
            var a = plain.StartCoroutine(plain.Plain("loop"));
            var b = reused.StartCoroutine(routine.Begin());
            Assert.Equal(plain.Steps, reused.Steps);
            for (int f = 0; f < 12; f++)
            {
                scene.Step(1f / 60f);
                reusedScene.Step(1f / 60f);
                Assert.Equal(a.IsDone, b.IsDone);
            }
            Assert.True(b.IsDone);
            handles.Add(b);
        }

        Assert.Equal(plain.Steps, reused.Steps);
        // Three passes of three stamps each make 9, and the body was entered once for all of them.
        Assert.Equal(9, reused.Steps.Count);
        Assert.Equal(1, reused.Loops);
        // Each pass is its own coroutine: an old handle never names a later pass.
        Assert.Equal(handles.Count, handles.Distinct().Count());
    }

    [Fact]
    public void APassCutShort_IsNotResumed_TheNextBeginStartsFromTheTop()
    {
        var (scene, host) = Make();
        var routine = new Routine(host.Loop);
        var first = host.StartCoroutine(routine.Begin());
        // Two frames leave the pass inside its 0.1 s wait, so stopping it there means it has not
        // reached its rest.
        Frames(scene, 2);
        host.StopCoroutine(first);
        host.StartCoroutine(routine.Begin());
        Frames(scene, 12);

        // The second start is stamped 2 and its mid 7, five frames on, just as 0 leads to 5 in an
        // undisturbed pass. The first pass adds no mid or end.
        Assert.Equal(["loop.start@0", "loop.start@2", "loop.mid@7", "loop.end@8"], host.Steps);
        Assert.Equal(2, host.Loops);
    }

    [Fact]
    public void AnObjectSwitchedOffMidPass_StartsItsRoutineFromTheTopWhenBackOn()
    {
        var (scene, host) = Make();
        var routine = new Routine(host.Loop);
        host.StartCoroutine(routine.Begin());
        // Switching the object off ends the pass without a call to StopCoroutine. Both starts are
        // stamped 0 because no frame runs in between, and the single mid shows that the first pass
        // does not come back.
        host.GameObject.SetActive(false);
        host.GameObject.SetActive(true);
        host.StartCoroutine(routine.Begin());
        Frames(scene, 12);

        Assert.Equal(["loop.start@0", "loop.start@0", "loop.mid@5", "loop.end@6"], host.Steps);
    }

    [Fact]
    public void ARoutineYieldedFromAnother_LetsTheCallerGoOnInTheFrameThePassRests()
    {
        var (scene, host) = Make();
        var inner = new Routine(host.Loop);
        host.StartCoroutine(host.Caller(inner));
        Frames(scene, 12);
        host.StartCoroutine(host.Caller(inner));
        Frames(scene, 12);

        // The caller goes on at frame 6, the same frame as loop.end, so resting costs it no extra
        // frame. The second round repeats this 12 frames later.
        Assert.Equal(
            ["caller.start@0", "loop.start@0", "loop.mid@5", "loop.end@6", "caller.after@6",
             "caller.start@12", "loop.start@12", "loop.mid@17", "loop.end@18", "caller.after@18"],
            host.Steps);
        Assert.Equal(1, host.Loops);
    }

    [Fact]
    public void APassStoppedFromInside_ThatStillReachesItsRest_IsBegunAgainWithItsOwnLoop()
    {
        var (scene, host) = Make();
        var routine = new Routine(host.StopsItself);
        for (int pass = 0; pass < 3; pass++)
        {
            host.Handle = host.StartCoroutine(routine.Begin());
            Frames(scene, 3);
            Assert.True(host.Handle.IsDone);
        }

        // Passes begin three frames apart, hence 1, 4 and 7. Stopping the handle does not abandon
        // the body, which runs on to its rest and can be reused, so Loops stays at 1.
        Assert.Equal(["stopped@1", "stopped@4", "stopped@7"], host.Steps);
        Assert.Equal(1, host.Loops);
    }

    [Fact]
    public void AFailingPass_IsLoggedAndEnds_AndTheNextBeginStartsFromTheTop()
    {
        var (scene, host) = Make();
        bool fail = true;
        // Captures fail, so the same body can break in one pass and finish in the next. An
        // iterator that has thrown cannot be resumed, which means the second pass needs a new
        // enumerator from this method.
        IEnumerator Body()
        {
            while (true)
            {
                host.Steps.Add("top");
                yield return null;
                if (fail) throw new InvalidOperationException("broken pass");
                host.Steps.Add("end");
                yield return Routine.Rest;
            }
        }
        var routine = new Routine(Body);
        var errors = new List<string>();
        // The capture covers the failing pass only, and the single error expected below must come
        // from it.
        using (Ringout.Engine.Core.Log.Capture((level, line) => { if (level == Ringout.Engine.Core.LogLevel.Error) errors.Add(line); }))
        {
            host.StartCoroutine(routine.Begin());
            Frames(scene, 2);
        }
        fail = false;
        host.StartCoroutine(routine.Begin());
        Frames(scene, 2);

        Assert.Single(errors);
        Assert.Contains("broken pass", errors[0]);
        Assert.Equal(["top", "top", "end"], host.Steps);
    }
}
