using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Mathx;
using Ringout.Engine.Physics;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Combat;

/// <summary>
/// The tail: a chain of hinge-jointed segments behind the body, <c>naka</c> first, then as many
/// clones of it as the level asks for, then the tip <c>saki</c>. Every segment is made once when the
/// combatant is created; a level or scale change only hides, shows, re-joins and switches segments
/// between kinematic and simulated, in a rebuild that starts in the next physics step.
/// </summary>
public sealed class TailHandler : Component
{
    /// <summary>Backward shift of the first joint's anchor per unit.</summary>
    public const float StartAnchorOffset = -0.25f;

    // The chain's parts and the tuning, handed over once by the builder (copies get their own).
    private Rigidbody? body;
    internal HingeJoint? naka;
    internal HingeJoint? saki;
    private GameObject? parentTail;
    internal ComposeHandler? compose;
    internal GameObject? objBody;
    internal GameObject? objTail;
    private GameObject? objExt;
    private PlayerConfigData? config;
    internal GameObject? objTailCollider;
    private GameObject? objColliders;

    /// <summary>
    /// Hands the chain its body, its two template segments and the holder of the copies, the model
    /// composer, the body, tail and extra models, the attack box and its holder, and the tuning;
    /// called once by the builder, before the combatant wakes.
    /// </summary>
    public void Init(PlayerConfigData? config, Rigidbody? body, HingeJoint? naka, HingeJoint? saki, GameObject? parentTail,
        ComposeHandler? compose, GameObject? objBody, GameObject? objTail, GameObject? objExt, GameObject? objTailCollider, GameObject? objColliders)
    {
        this.config = config;
        this.body = body;
        this.naka = naka;
        this.saki = saki;
        this.parentTail = parentTail;
        this.compose = compose;
        this.objBody = objBody;
        this.objTail = objTail;
        this.objExt = objExt;
        this.objTailCollider = objTailCollider;
        this.objColliders = objColliders;
    }

    [NonCloned] private PlayerController? ctrl;
    [NonCloned] private HingeJoint[] nakaArray = [];
    [NonCloned] private Rigidbody[] rigidArray = [];
    [NonCloned] private Transform?[] cloneModels = [];
    [NonCloned] private Rigidbody? rigidNaka;
    [NonCloned] private Rigidbody? rigidSaki;
    [NonCloned] private bool rebuildPending;
    [NonCloned] private MaterialPropertyBlock? block;
    private Vector3 baseAnchor;
    private int newTail = 1;
    private int nowTail = 1;
    private bool doUpdateTail;
    private int extentTail = 9;
    private Vector3 colliderBaseAngles;
    private Vector3 posTail;
    private Vector3 scaleTail = Vector3.One;
    private Vector3 sakiLastPos;
    private int recordID;

    /// <summary>Number of clones of the first segment.</summary>
    public int ExtentTail => extentTail;

    /// <summary>The level currently built.</summary>
    public int NowTail => nowTail;

    /// <summary>A rebuild is requested and has not started yet.</summary>
    public bool IsLock => doUpdateTail;

    /// <summary>Rebuilds finished so far (for inspection).</summary>
    public int RebuildCount { get; private set; }

    public int RecordID => recordID;

    /// <summary>The clone with index <paramref name="k"/> (0 is next to the first segment).</summary>
    public HingeJoint GetClone(int k) => nakaArray[k];

    public Rigidbody? RigidSaki => rigidSaki;
    public Rigidbody? RigidNaka => rigidNaka;

    protected override void Awake()
    {
        if (body == null) Log.Error("body is null.");
        if (naka == null) Log.Error("naka is null.");
        if (saki == null) Log.Error("saki is null.");
        if (compose == null) Log.Error("compose is null.");
        if (parentTail == null) Log.Error("parentTail is null.");
        if (objColliders == null) Log.Error("objColliders is null.");
        if (objTailCollider == null) Log.Error("objTailCollider is null.");
        if (objBody == null) Log.Error("objBody is null.");
        if (objTail == null) Log.Error("objTail is null.");
        if (objExt == null) Log.Error("objExt is null.");

        rigidNaka = naka?.GetComponent<Rigidbody>();
        rigidSaki = saki?.GetComponent<Rigidbody>();
        ctrl = GetComponent<PlayerController>();
        if (naka != null) baseAnchor = naka.ConnectedAnchor;
        if (objColliders != null) colliderBaseAngles = objColliders.Transform.LocalEulerAngles;
        if (objTailCollider != null)
        {
            posTail = objTailCollider.Transform.LocalPosition;
            scaleTail = objTailCollider.Transform.LocalScale;
        }
        extentTail = CloneCountFor(config ?? ctrl?.Config ?? new PlayerConfigData());
        BuildClones();
    }

    /// <summary>
    /// Clones the chain needs so that every level the tuning can give is drawn in full: level L
    /// shows L − 1 clones, and the longest tail is the level cap plus every "longer tail" rank
    /// bonus. Otherwise the reach (which follows the level) outgrows the tail on screen.
    /// </summary>
    public static int CloneCountFor(PlayerConfigData config)
    {
        int longest = config.MaxLevel + config.GetExtraTailLength(config.NextRankContents.Length);
        return Math.Max(config.MaxLevel + 2, longest - 1);
    }

    private void BuildClones()
    {
        if (naka == null || saki == null || parentTail == null) return;
        naka.GameObject.SetActive(true);
        saki.GameObject.SetActive(true);
        if (objTail != null)
        {
            var meshes = objTail.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            foreach (var m in meshes) m.Transform.LocalPosition = Vector3.Zero;
        }
        if (rigidNaka != null) rigidNaka.IsKinematic = false;
        if (rigidSaki != null) rigidSaki.IsKinematic = false;

        nakaArray = new HingeJoint[extentTail];
        rigidArray = new Rigidbody[extentTail];
        cloneModels = new Transform?[extentTail];
        string? modelName = compose?.nakaParent?.Name;
        for (int i = 0; i < extentTail; i++)
        {
            var copy = Scene.Instantiate(naka.GameObject, parentTail.Transform, "Tail" + (i + 1));
            copy.SetActive(false);
            nakaArray[i] = copy.GetComponent<HingeJoint>()!;
            rigidArray[i] = copy.GetComponent<Rigidbody>()!;
            rigidArray[i].IsKinematic = true;
            cloneModels[i] = modelName != null ? FindDeep(copy.Transform, modelName) : null;
        }
        PrepareJoints();
    }

    // Every pair of segments the chain can ever join, built now and kept switched off, so that
    // growing and cutting the tail during a round allocates nothing: each clone hangs from the
    // one before it, and the tip from whichever is last.
    private void PrepareJoints()
    {
        if (naka == null || saki == null || rigidNaka == null) return;
        var physics = PhysicsWorld.Of(Scene);
        if (body != null) physics.Prepare(naka, body);
        physics.Prepare(saki, rigidNaka);
        for (int k = 0; k < nakaArray.Length; k++)
        {
            physics.Prepare(nakaArray[k], k == 0 ? rigidNaka : rigidArray[k - 1]);
            physics.Prepare(saki, rigidArray[k]);
        }
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Puts skin <paramref name="target"/> on and builds level 1 at scale 1.</summary>
    public void Initialize(int target)
    {
        recordID = target;
        doUpdateTail = true;
        if (objColliders != null) objColliders.Transform.LocalEulerAngles = colliderBaseAngles;
        compose?.Setup(target);
        if (objExt != null)
        {
            var t = objExt.Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(i == target);
        }
        if (body != null) body.Transform.LocalScale = Vector3.One;
        if (objBody != null) objBody.Transform.LocalScale = Vector3.One;
        if (objTail != null) objTail.Transform.LocalScale = Vector3.One;
        if (objExt != null) objExt.Transform.LocalScale = Vector3.One;
        ShowModel(true);
        UpdateTail(1);
        ResetVelocity();
        if (saki != null) sakiLastPos = saki.Transform.Position;
    }

    /// <summary>Asks for a rebuild to <paramref name="level"/>; nothing moves until the next physics step.</summary>
    public void SetTail(int level)
    {
        newTail = level;
        doUpdateTail = true;
    }

    /// <summary>Every physics step: starts a pending rebuild; lets the attack collider follow the tail.</summary>
    public void OnFixedUpdate(bool syncAngle)
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (doUpdateTail)
        {
            doUpdateTail = false;
            BeginRebuild();
        }
        if (syncAngle && objTail != null && saki != null && objColliders != null)
        {
            var d = objTail.Transform.Position - saki.Transform.Position;
            if (d.X != 0f || d.Z != 0f)
                objColliders.Transform.Rotation = VMath.Yaw(VMath.YawOf(d));
        }
    }

    // The chain is taken apart now and put together once the frame has been drawn, so the
    // joints are rebuilt from a clean start in the next physics step.
    private void BeginRebuild()
    {
        naka?.GameObject.SetActive(false);
        saki?.GameObject.SetActive(false);
        for (int i = 0; i < nakaArray.Length; i++) nakaArray[i].GameObject.SetActive(false);
        rebuildPending = true;
        CallAtEndOfFrame();
    }

    protected override void OnEndOfFrame()
    {
        if (!rebuildPending) return;
        rebuildPending = false;
        UpdateTail(newTail);
        RebuildCount++;
    }

    /// <summary>Builds level <paramref name="level"/> at once: shows and joins the first
    /// <paramref name="level"/> − 1 clones between the first segment and the tip.</summary>
    public void UpdateTail(int level)
    {
        nowTail = level;
        if (naka == null || saki == null || body == null) return;
        int m = compose != null && compose.CheckIsForwardTail(recordID) ? 2 : 1;

        var nakaObj = naka.GameObject;
        nakaObj.SetActive(true);
        nakaObj.Transform.LocalRotation = Quaternion.Identity;
        naka.ConnectedBody = body;
        naka.ConnectedAnchor = baseAnchor + new Vector3(0f, 0f, StartAnchorOffset * m);
        Place(naka, body.Transform);
        ZeroVertical(rigidNaka);

        var prev = rigidNaka!;
        for (int k = 0; k < nakaArray.Length; k++)
        {
            var joint = nakaArray[k];
            var rb = rigidArray[k];
            bool show = level >= k + 2;
            joint.GameObject.SetActive(show);
            joint.Transform.LocalRotation = Quaternion.Identity;
            joint.ConnectedBody = prev;
            joint.ConnectedAnchor = baseAnchor;
            rb.IsKinematic = !show;
            if (!show) continue;
            Place(joint, prev.Transform);
            ZeroVertical(rb);
            prev = rb;
        }

        var sakiObj = saki.GameObject;
        sakiObj.Transform.LocalRotation = Quaternion.Identity;
        saki.ConnectedBody = prev;
        Place(saki, prev.Transform);
        sakiObj.SetActive(true);
    }

    // A segment that sits far from where its joint holds it (shown for the first time, or left
    // behind while hidden) is put there, so the solver never has to yank a chain together.
    private static void Place(HingeJoint joint, Transform connected)
    {
        var t = joint.Transform;
        var expected = connected.TransformPoint(joint.ConnectedAnchor) - t.TransformVector(joint.Anchor);
        float tolerance = 0.25f * MathF.Max(0.01f, t.LossyScale.Z);
        if (Vector3.DistanceSquared(t.Position, expected) > tolerance * tolerance) t.Position = expected;
    }

    private static void ZeroVertical(Rigidbody? rb)
    {
        if (rb == null) return;
        var v = rb.Velocity;
        rb.Velocity = new Vector3(v.X, 0f, v.Z);
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Stretches the attack collider so it reaches from 0.5 to <paramref name="radius"/> behind the body.</summary>
    public void SyncCollider(float radius)
    {
        if (objTailCollider == null) return;
        // A reach of 0.5 or less would give a flat box; keep a sliver.
        float r = MathF.Max(0.01f, radius - 0.5f);
        var t = objTailCollider.Transform;
        t.LocalPosition = new Vector3(posTail.X, posTail.Y, -0.5f * r - 0.5f);
        t.LocalScale = new Vector3(scaleTail.X, scaleTail.Y, r);
    }

    /// <summary>Scales the models (and with them the chain, rebuilt at the next step).</summary>
    public void ScaleModel(float factor)
    {
        var s = new Vector3(factor);
        if (objBody != null) objBody.Transform.LocalScale = s;
        if (objTail != null) objTail.Transform.LocalScale = s;
        if (objExt != null) objExt.Transform.LocalScale = s;
        doUpdateTail = true;
    }

    /// <summary>The level left after a blast at <paramref name="from"/>: only the clones nearer
    /// the body than the first one the blast reaches stay.</summary>
    public int CutoffTail(Vector3 from, float radius)
    {
        if (nowTail == 1) return 1;
        int result = nowTail;
        for (int k = nakaArray.Length - 1; k >= 0; k--)
        {
            var obj = nakaArray[k].GameObject;
            if (obj.ActiveSelf && Vector3.Distance(obj.Transform.Position, from) < radius) result = k + 1;
        }
        return result;
    }

    public void SetColor(Color target, bool isCPU, bool isBoss)
    {
        if (compose == null) return;
        var b = block ??= new MaterialPropertyBlock();
        b.Clear();
        compose.SetupColor(b, target, isCPU);
        compose.SetMaterialPropertyBlock(b, isCPU && isBoss);
        for (int k = 0; k < cloneModels.Length; k++) compose.NakaSetPropertyBlock(cloneModels[k], b);
    }

    /// <summary>Builds skin <paramref name="id"/>'s looks on the body, the tail and its copies ahead of showing them.</summary>
    public void PrebuildLooks(int id) => compose?.Prebuild(id, cloneModels);

    public void ShowDither(bool show)
    {
        if (compose == null) return;
        var b = block ??= new MaterialPropertyBlock();
        compose.SetupDither(b, show);
        for (int k = 0; k < cloneModels.Length; k++) compose.DitherAllMaterialPropertyBlock(cloneModels[k], b, show);
    }

    /// <summary>Hides or shows body, tail and extension models.</summary>
    public void ShowModel(bool show)
    {
        objBody?.SetActive(show);
        objTail?.SetActive(show);
        objExt?.SetActive(show);
    }

    /// <summary>Zeroes the vertical velocity and the spin of every segment.</summary>
    public void ResetVelocity()
    {
        ZeroVertical(rigidNaka);
        ZeroVertical(rigidSaki);
        for (int k = 0; k < rigidArray.Length; k++) ZeroVertical(rigidArray[k]);
    }

    /// <summary>While the player steers, the tip is pulled back toward where it was, so the tail trails.</summary>
    public void HoldPosAtSaki()
    {
        if (rigidSaki == null || saki == null) return;
        var tip = saki.Transform.Position;
        var d = new Vector3(sakiLastPos.X - tip.X, 0f, sakiLastPos.Z - tip.Z);
        rigidSaki.AddForce(d.Normalized() * 5f, ForceMode.VelocityChange);
        sakiLastPos = tip;
    }

    public Transform? GetEyePositions(bool isRight) => compose?.GetEyePositions(isRight);

    public bool CheckIsForwardTail() => compose != null && compose.CheckIsForwardTail(recordID);

    public bool CheckIsFixedColor() => compose != null && compose.CheckIsFixedColor(recordID);

    /// <summary>Every rigid body of the chain (first segment, clones, tip).</summary>
    public void CollectBodies(List<Rigidbody> into)
    {
        if (rigidNaka != null) into.Add(rigidNaka);
        for (int k = 0; k < rigidArray.Length; k++) into.Add(rigidArray[k]);
        if (rigidSaki != null) into.Add(rigidSaki);
    }
}
