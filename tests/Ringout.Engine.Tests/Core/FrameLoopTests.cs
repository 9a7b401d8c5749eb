/*
 * Checks the frame loop of a Scene, the activation and cloning of its GameObjects, and the
 * coroutines its components run. Recorder and OrderSystem write into one shared list, so a test
 * can compare the exact order of component and system calls after Step has run a frame.
 * OrderSystem also serves the after-step and end-of-frame tests. The coroutine tests use a Runner
 * that notes each stage it reaches. Scenes are stepped with chosen frame lengths against a fixed
 * step of 0.02 seconds, which decides how many physics steps a frame holds.
 */
using System.Collections;
using Ringout.Engine;

namespace Ringout.Engine.Tests.Core;

/// <summary>Records lifecycle calls into a shared log.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Must be set before AddComponent: on an active object that call runs Awake and OnEnable at
    /// once, and both write here.
    /// </summary>
    public List<string> LogLines = null!;
    public string Id = "r";
    protected override void Awake() => LogLines.Add(Id + ".Awake");
    protected override void OnEnable() => LogLines.Add(Id + ".OnEnable");
    protected override void Start() => LogLines.Add(Id + ".Start");
    protected override void FixedUpdate() => LogLines.Add(Id + ".Fixed");
    protected override void Update() => LogLines.Add(Id + ".Update");
    protected override void LateUpdate() => LogLines.Add(Id + ".Late");
    protected override void OnDisable() => LogLines.Add(Id + ".OnDisable");
    protected override void OnDestroy() => LogLines.Add(Id + ".OnDestroy");
}

internal sealed class OrderSystem(List<string> log) : IEngineSystem
{
    public void FixedStep(float dt) => log.Add("physics");
    public void LateFrame(GameClock clock) => log.Add("systems.late");
    public void EndFrame() => log.Add("endframe");
}

internal sealed class Host : Component { }

public class FrameLoopTests
{
    private static (Scene scene, List<string> log) NewScene()
    {
        var scene = new Scene("test", new Ringout.Engine.Core.GameRandom(1));
        return (scene, new List<string>());
    }

    [Fact]
    public void OneFrame_RunsCallsInTheEngineOrder()
    {
        var (scene, log) = NewScene();
        scene.AddSystem(new OrderSystem(log));
        var go = new GameObject(scene, "a");
        var r = new Recorder { LogLines = log };
        go.AddComponent(r);
        // Awake and OnEnable have already run inside AddComponent, before any frame. Start waits
        // for the first Step.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, log);
        log.Clear();

        scene.Step(0.02f);

        Assert.Equal(new[] { "r.Start", "r.Fixed", "physics", "r.Update", "r.Late", "systems.late", "endframe" }, log);
    }

    /// <summary>
    /// Sixty frames of 1/60 second make one real second. At scale 0.3 that is 0.3 game seconds, and
    /// 0.3 / 0.02 gives 15 steps. One step either way is allowed for rounding in the summed frame
    /// times.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 50)]
    [InlineData(0.3f, 15)]
    [InlineData(0f, 0)]
    public void TimeScale_SetsHowManyFixedStepsRunPerRealSecond(float scale, int expectedSteps)
    {
        var (scene, log) = NewScene();
        scene.Clock.TimeScale = scale;
        int steps = 0;
        for (int i = 0; i < 60; i++)
        {
            scene.Step(1f / 60f);
            steps += scene.LastFrameFixedSteps;
        }
        Assert.InRange(steps, expectedSteps - 1, expectedSteps + 1);
    }

    [Fact]
    public void LongFrame_RunsAtMostFiveStepsAndDropsTheBacklog()
    {
        var (scene, _) = NewScene();
        // 0.3 seconds would call for 15 steps of 0.02, more than the cap allows. The 1 ms frame
        // after it runs none, which shows that the steps over the cap were dropped and not saved
        // up.
        scene.Step(0.3f);
        Assert.Equal(Scene.MaxFixedStepsPerFrame, scene.LastFrameFixedSteps);
        scene.Step(0.001f);
        Assert.Equal(0, scene.LastFrameFixedSteps);
    }

    /// <summary>Switches on, from its own Awake, a fresh object under a child the waking pass has not reached.</summary>
    private sealed class PoolFiller : Component
    {
        public Transform Pool = null!;
        public List<string> LogLines = null!;
        public GameObject? Filled;

        protected override void Awake()
        {
            Filled = new GameObject("copy", Pool);
            // Switched off before the Recorder is added, so that adding it wakes nothing and
            // SetActive(true) below is what triggers Awake.
            Filled.SetActive(false);
            Filled.AddComponent(new Recorder { LogLines = LogLines, Id = "copy" });
            Filled.SetActive(true);
            LogLines.Add("filled");
        }
    }

    [Fact]
    public void AnObjectSwitchedOnFromAWakingAncestor_WakesAtOnce_ThoughItsParentIsNotReachedYet()
    {
        var (scene, log) = NewScene();
        var root = new GameObject(scene, "roster");
        root.SetActive(false);
        var pool = new GameObject("pool", root.Transform);
        var filler = new PoolFiller { Pool = pool.Transform, LogLines = log };
        root.AddComponent(filler);

        root.SetActive(true);

        // "filled" comes last, so the copy woke inside SetActive, while the filler's own Awake was
        // still running. The exact list also proves that the copy is not woken a second time when
        // the pass reaches the pool.
        Assert.Equal(new[] { "copy.Awake", "copy.OnEnable", "filled" }, log);
        Assert.True(filler.Filled!.ActiveInHierarchy);
        Assert.True(pool.ActiveInHierarchy);
        log.Clear();
        root.SetActive(false);
        Assert.Equal(new[] { "copy.OnDisable" }, log);
    }

    [Fact]
    public void InactiveParent_DefersAwakeAndSilencesChildren()
    {
        var (scene, log) = NewScene();
        var parent = new GameObject(scene, "p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent(new Recorder { LogLines = log, Id = "c" });
        // The child is itself switched on, but its parent is not, so a whole frame passes without
        // even an Awake. Awake and OnEnable follow once the parent is switched on, and Start comes
        // with the next frame.
        scene.Step(0.02f);
        Assert.Empty(log);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        scene.Step(0.02f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Fixed", "c.Update", "c.Late" }, log);

        log.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, log);
    }

    [Fact]
    public void DestroyDuringUpdate_StopsFurtherCallsThatFrame()
    {
        var (scene, log) = NewScene();
        // The killer's object is created first, so its Update runs before b's and b's is never
        // reached.
        var a = new GameObject(scene, "a");
        var b = new GameObject(scene, "b");
        a.AddComponent(new Killer { Victim = b });
        b.AddComponent(new Recorder { LogLines = log, Id = "b" });
        log.Clear();
        // One millisecond is shorter than a fixed step, so no b.Fixed appears. OnDisable and
        // OnDestroy are both delivered before Step returns.
        scene.Step(0.001f);
        // b was started at the top of the frame, before a's frame call removed it.
        Assert.Equal(new[] { "b.Start", "b.OnDisable", "b.OnDestroy" }, log);
        Assert.True(b.IsDestroyed);
        Assert.DoesNotContain(b, scene.RootObjects);
    }

    private sealed class Killer : Component
    {
        public GameObject Victim = null!;
        protected override void Update() => GameObject.Destroy(Victim);
    }

    [Fact]
    public void Instantiate_CopiesSubtreeAndRemapsInternalReferences()
    {
        var (scene, _) = NewScene();
        var outside = new GameObject(scene, "outside");
        var template = new GameObject(scene, "tmpl");
        var tip = new GameObject("tip", template.Transform);
        tip.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -1);
        var linker = template.AddComponent<Linker>();
        // Tip and Parts point into the subtree being copied, so the clone must get its own
        // counterparts, array elements included. Outside lies beyond the subtree and must stay the
        // same object.
        linker.Tip = tip.Transform;
        linker.Outside = outside;
        linker.Parts = [tip];
        template.SetActive(false);

        var copy = scene.Instantiate(template, outside.Transform);

        var cl = copy.GetComponent<Linker>()!;
        Assert.Equal("tmpl(Clone)", copy.Name);
        Assert.False(copy.ActiveSelf); // keeps the template's activation
        Assert.NotSame(tip.Transform, cl.Tip);
        Assert.Same(copy.Transform.GetChild(0), cl.Tip);
        Assert.Same(outside, cl.Outside);
        Assert.Same(cl.Tip.GameObject, cl.Parts[0]);
        // The initializer gives the template's Cache an object, yet the clone's is null: a
        // NonCloned field is cleared, neither shared nor left at its initial value.
        Assert.Null(cl.Cache);
        Assert.Equal(-1f, cl.Tip.LocalPosition.Z);
        Assert.Same(outside.Transform, copy.Transform.Parent);
    }

    private sealed class Linker : Component
    {
        public Transform Tip = null!;
        public GameObject Outside = null!;
        public GameObject[] Parts = [];
        [NonCloned] public object? Cache = new();
    }

    [Fact]
    public void GetComponentInChildren_FindsInactiveOnlyWhenAsked()
    {
        var (scene, _) = NewScene();
        var root = new GameObject(scene, "root");
        var hidden = new GameObject("hidden", root.Transform);
        hidden.AddComponent<Host>();
        hidden.SetActive(false);
        // The Host sits on an inactive child, so the default search passes over it.
        Assert.Null(root.GetComponentInChildren<Host>());
        Assert.NotNull(root.GetComponentInChildren<Host>(includeInactive: true));
        Assert.NotNull(hidden.GetComponentInParent<Host>(includeInactive: true));
    }
}

public class CoroutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<string> Steps = new();

        public IEnumerator Seconds()
        {
            Steps.Add("start");
            yield return new WaitForSeconds(0.5f);
            Steps.Add("half");
            yield return null;
            Steps.Add("frame");
        }

        public IEnumerator Fixed()
        {
            // The number logged afterwards is the fixed step count at the moment of resuming,
            // which shows in which physics step that happened.
            yield return WaitForFixedUpdate.Instance;
            Steps.Add("fixed@" + Time.FixedStepCount);
        }

        public IEnumerator Nested()
        {
            yield return Seconds();
            Steps.Add("after");
        }
    }

    private static (Scene, Runner) Make()
    {
        var scene = new Scene("c", new Ringout.Engine.Core.GameRandom(1));
        var go = new GameObject(scene, "runner");
        return (scene, go.AddComponent<Runner>());
    }

    [Fact]
    public void WaitForSeconds_FollowsScaledTime()
    {
        var (scene, r) = Make();
        // StartCoroutine runs the body up to its first yield before it returns, so "start" is
        // there without a frame.
        r.StartCoroutine(r.Seconds());
        Assert.Equal(new[] { "start" }, r.Steps);
        scene.Clock.TimeScale = 0.5f;
        // At half speed a frame adds 1/120 game second. 59 frames give about 0.492, just short of
        // the 0.5 waited for, and the 60th reaches it; rounding may cost one frame more, hence the
        // range of 1 to 2.
        for (int i = 0; i < 59; i++) scene.Step(1f / 60f); // 0.49 game seconds
        Assert.Single(r.Steps);
        int extra = 0;
        while (r.Steps.Count == 1 && extra < 5) { scene.Step(1f / 60f); extra++; }
        Assert.InRange(extra, 1, 2);
        Assert.Equal(new[] { "start", "half" }, r.Steps);
        scene.Step(1f / 60f);
        Assert.Equal("frame", r.Steps[^1]);
    }

    [Fact]
    public void Deactivating_TheObjectStopsItsCoroutines()
    {
        var (scene, r) = Make();
        var co = r.StartCoroutine(r.Seconds());
        // The object is back on before any frame runs, and two seconds follow, far beyond the
        // half-second wait. The coroutine must therefore have been ended for good and not merely
        // paused.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        for (int i = 0; i < 120; i++) scene.Step(1f / 60f);
        Assert.Equal(new[] { "start" }, r.Steps);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void WaitForFixedUpdate_ResumesInTheNextPhysicsStep()
    {
        var (scene, r) = Make();
        r.StartCoroutine(r.Fixed());
        scene.Step(0.001f); // no step yet
        Assert.Empty(r.Steps);
        // With the 0.001 left from the frame before, 0.021 seconds are due, enough for one step.
        // It is the scene's first, so the count reads 1.
        scene.Step(0.02f);
        Assert.Equal(new[] { "fixed@1" }, r.Steps);
    }

    [Fact]
    public void YieldingAnEnumerator_WaitsForItToFinish()
    {
        var (scene, r) = Make();
        r.StartCoroutine(r.Nested());
        // 40 frames are about 0.67 seconds, enough for the half-second wait and the extra frame
        // that Seconds yields before Nested may go on.
        for (int i = 0; i < 40; i++) scene.Step(1f / 60f);
        Assert.Equal(new[] { "start", "half", "frame", "after" }, r.Steps);
    }

    [Fact]
    public void StopCoroutine_EndsOnlyThatOne()
    {
        var (scene, r) = Make();
        var a = r.StartCoroutine(r.Seconds());
        r.StartCoroutine(r.Fixed());
        r.StopCoroutine(a);
        for (int i = 0; i < 60; i++) scene.Step(1f / 60f);
        // "start" was logged before the stop. "half" never follows, while the other coroutine on
        // the same component still resumes in the first physics step.
        Assert.Equal(new[] { "start", "fixed@1" }, r.Steps);
    }
}
