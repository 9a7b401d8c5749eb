/*
 * Measures what the coroutine scheduler and reusable Routine objects allocate, and checks that
 * handles stay tied to their own coroutine. Host supplies the iterators and counts finished passes
 * in Done, so each test can prove that the work really ran as well as what it cost. Iterators or
 * routines are created and warmed up first, and the work is then repeated inside AllocationMeter.
 * A measured section must therefore contain nothing of its own that allocates.
 */
using System.Collections;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Core;

[Collection(AllocationCollection.Name)]
public class CoroutineAllocationTests
{
    private sealed class Host : Component
    {
        public int Done;

        /// <summary>
        /// Finishes on its third resumption, so the four or six steps that the tests run are enough
        /// to complete it.
        /// </summary>
        public IEnumerator Flat()
        {
            yield return null;
            yield return null;
            Done++;
        }

        /// <summary>
        /// Never ends by itself. Yielding Routine.Rest marks the end of a pass, and the next Begin
        /// continues the same iterator after that point instead of needing a new one.
        /// </summary>
        public IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Done++;
                yield return Routine.Rest;
            }
        }

        // A reused routine that waits in another reused one on every pass.
        public IEnumerator LoopAround(Routine inner)
        {
            while (true)
            {
                yield return WaitForSeconds.Of(0.05f);
                yield return inner.Begin();
                Done++;
                yield return Routine.Rest;
            }
        }

        // Waits in the routine given, which may wait in another.
        public IEnumerator Outer(IEnumerator? inner)
        {
            yield return null;
            if (inner != null) yield return inner;
            Done++;
        }
    }

    /// <summary>
    /// Compares a three-level nest with a flat coroutine over the same six steps, so any cost of
    /// the stepping itself is on both sides and cancels out.
    /// </summary>
    [Fact]
    public void ACoroutineThatWaitsInOthers_CostsTheSchedulerNoMoreThanAFlatOne()
    {
        var scene = new Scene("c", new Ringout.Engine.Core.GameRandom(1));
        var host = new GameObject(scene, "host").AddComponent<Host>();
        void Run(IEnumerator routine)
        {
            host.StartCoroutine(routine);
            for (int i = 0; i < 6; i++) scene.Step(1f / 60f);
        }
        // Runs both shapes once, so that first-time costs do not fall on whichever is measured
        // first.
        Run(host.Outer(host.Outer(host.Flat())));
        Run(host.Flat());

        // The iterators are made before measuring: what is left is the scheduler's own cost.
        var flat = host.Flat();
        long flatBytes = AllocationMeter.Of(() => Run(flat));
        var nested = host.Outer(host.Outer(host.Flat()));
        long nestedBytes = AllocationMeter.Of(() => Run(nested));

        // Each nested run finishes three iterators and each flat run one: 2 * 3 + 2 = 8.
        Assert.Equal(2 * 3 + 2, host.Done);
        Assert.Equal(flatBytes, nestedBytes);
    }

    [Fact]
    public void StartingACoroutineAgainAndAgain_CostsTheSchedulerNothingOnceWarm()
    {
        var scene = new Scene("c", new Ringout.Engine.Core.GameRandom(1));
        var host = new GameObject(scene, "host").AddComponent<Host>();
        void Run(IEnumerator routine)
        {
            host.StartCoroutine(routine);
            for (int i = 0; i < 4; i++) scene.Step(1f / 60f);
        }
        Run(host.Flat());

        // Made ahead of the measurement, because each call of Flat allocates an iterator that
        // would hide the scheduler's own zero.
        var routines = new IEnumerator[5];
        for (int i = 0; i < routines.Length; i++) routines[i] = host.Flat();
        long bytes = AllocationMeter.Of(() =>
        {
            foreach (var r in routines) Run(r);
        });

        // One warm-up run and five measured ones.
        Assert.Equal(6, host.Done);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheHandleOfAnEndedCoroutine_StaysDone_AndStopsNotTheOneStartedAfterIt()
    {
        var scene = new Scene("c", new Ringout.Engine.Core.GameRandom(1));
        var host = new GameObject(scene, "host").AddComponent<Host>();
        var ended = host.StartCoroutine(host.Flat());
        for (int i = 0; i < 4; i++) scene.Step(1f / 60f);

        // Started after the first has ended, so if the scheduler reuses its records, the old
        // handle could point at this coroutine. Stopping the old handle must leave this one
        // running to its end.
        var running = host.StartCoroutine(host.Flat());
        host.StopCoroutine(ended);
        for (int i = 0; i < 4; i++) scene.Step(1f / 60f);

        Assert.True(ended.IsDone);
        Assert.True(running.IsDone);
        Assert.NotEqual(ended, running);
        Assert.Equal(2, host.Done);
    }

    [Fact]
    public void BeginningARoutineAgainAndAgain_AllocatesNothingOnceItHasRested()
    {
        var scene = new Scene("c", new Ringout.Engine.Core.GameRandom(1));
        var host = new GameObject(scene, "host").AddComponent<Host>();
        var inner = new Routine(host.Loop);
        // The outer routine holds on to the same inner Routine, so one pass of the outer drives
        // one pass of the inner and raises Done twice.
        var outer = new Routine(() => host.LoopAround(inner));
        void Run()
        {
            host.StartCoroutine(outer.Begin());
            // Six steps last 0.1 s, which covers the 0.05 s wait and the inner routine's frame.
            for (int i = 0; i < 6; i++) scene.Step(1f / 60f);
        }
        Run();

        long bytes = AllocationMeter.Of(() =>
        {
            for (int i = 0; i < 5; i++) Run();
        });

        // Six runs, counting the warm-up, with two finished passes each.
        Assert.Equal(2 * 6, host.Done);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void APassCutShort_AndPreparedAgain_IsBegunWithoutAllocating()
    {
        var scene = new Scene("c", new Ringout.Engine.Core.GameRandom(1));
        var host = new GameObject(scene, "host").AddComponent<Host>();
        var inner = new Routine(host.Loop);
        var outer = new Routine(() => host.LoopAround(inner));
        for (int i = 0; i < 2; i++) scene.Step(1f / 60f);
        // Stopped while waiting in its first wait, and while waiting in the nested routine.
        host.StopCoroutine(host.StartCoroutine(outer.Begin()));
        var second = host.StartCoroutine(outer.Begin());
        // Three steps of 1/60 s use up the 0.05 s wait, so this pass has moved on to the inner
        // routine when it is stopped. Done still being 0 proves that neither level finished.
        for (int i = 0; i < 3; i++) scene.Step(1f / 60f);
        host.StopCoroutine(second);
        Assert.Equal(0, host.Done);
        // Both routines were left in the middle of a pass, not at Rest. Preparing them here puts
        // the cost of fresh iterators outside the measurement; leaving out either call would let
        // Begin allocate inside it.
        outer.Prepare();
        inner.Prepare();

        long bytes = AllocationMeter.Of(() =>
        {
            host.StartCoroutine(outer.Begin());
            for (int i = 0; i < 6; i++) scene.Step(1f / 60f);
        });

        // One pass of the outer and one of the inner; the stopped passes add nothing.
        Assert.Equal(2, host.Done);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void PassesCutShortOneAfterAnother_BeginWithoutAllocating_AsManyAsWerePrepared()
    {
        var scene = new Scene("c", new Ringout.Engine.Core.GameRandom(1));
        var host = new GameObject(scene, "host").AddComponent<Host>();
        var routine = new Routine(host.Loop);
        // One whole pass first, so everything a pass touches has been made once.
        host.StartCoroutine(routine.Begin());
        for (int i = 0; i < 6; i++) scene.Step(1f / 60f);
        // Three showings cut short and a whole one after them: four passes.
        routine.Prepare(4);

        long bytes = AllocationMeter.Of(() =>
        {
            // Each new showing replaces the one still running, as a list shown again mid-slide.
            for (int k = 0; k < 3; k++)
            {
                host.StopCoroutine(host.StartCoroutine(routine.Begin()));
                scene.Step(1f / 60f);
            }
            host.StartCoroutine(routine.Begin());
            for (int i = 0; i < 6; i++) scene.Step(1f / 60f);
        });

        // The warm-up pass and the last one reach Done, while the three that were cut short do
        // not.
        Assert.Equal(2, host.Done);
        Assert.Equal(0, bytes);
    }
}
