using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Rendering;
using Ringout.Engine.Tweening;
using Ringout.Game.Core;

namespace Ringout.Game.Arena;

/// <summary>
/// One floor tile: its own object with a box collider tagged "Ground", so it can blink, shake and
/// sink away on its own while the rest of the floor stays merged for drawing. A tile knows its
/// place, its colour override and the points on its grass that items, safe spots and its flowers use.
///
/// A break runs as a timed sequence on game time: blinks, then a shake, then the sink (or, for a
/// rising tile, a looping rise). The sequence only flips flags and colours; the tile's place is
/// written in the physics step (<see cref="UpdatePos()"/>), so the collider, the combatants standing
/// on it and the walkable map all see the move in the same step.
/// </summary>
public sealed class FieldBase : Component
{
    /// <summary>Strength and speed of the break shake (the influences scale it per axis).</summary>
    public const float ShakeMagnitude = 10f;
    public const float ShakeRoughness = 10f;
    /// <summary>A tile's crack and fall are heard under the fight, not over it.</summary>
    public const float TileEventWeight = 0.6f;

    // The break's look and timing, handed over once by the field's builder.
    private FieldBreakData content = Unbroken();

    // A tile of a field that never breaks keeps still if asked to shake.
    private static FieldBreakData Unbroken() => new() { DefaultPosInfluence = Vector3.Zero };

    // Where the sequence is; read by the field and by tests.
    internal bool isShaking;
    [NonCloned] private NoiseShakeInstance? shake;
    private float sinkTimer;
    internal bool isSinking;
    internal float riseTimer;
    internal bool isRising;
    internal bool isBreaking;
    internal int id;

    // The grass and its flowers (decoration, handed over by the builder).
    private ParticleEmitter? psKusa;
    [NonCloned] private Particle[] particles = [];
    private ItemBase? flower;
    [NonCloned] internal MeshRenderer? renderer;

    /// <summary>Told when the tile's sequence has ended (its field hooks in).</summary>
    internal Action<GameObject>? OnActionEnding;

    /// <summary>The tile's place in the floor while whole.</summary>
    internal Vector3 basePos;

    /// <summary>The merged floor this tile is drawn in while it is whole (set by whoever builds the field).</summary>
    [NonCloned] internal StaticBatch? batch;

    /// <summary>Hands the tile its break record and whether it rises instead of sinking; called
    /// by the builder before the tile wakes.</summary>
    public void Init(FieldBreakData content, bool useRise)
    {
        ArgumentNullException.ThrowIfNull(content);
        this.content = content;
        UseRise = useRise;
    }

    /// <summary>Hands the tile its grass spots and its flower pool (either may be none).</summary>
    public void InitDecoration(ParticleEmitter? grass, ItemBase? flowers)
    {
        psKusa = grass;
        flower = flowers;
    }

    /// <summary>This tile rises and falls in a loop instead of sinking away.</summary>
    public bool UseRise { get; internal set; }

    /// <summary>The points on its grass (its centre without grass), in world space, for items and safe spots.</summary>
    public Vector3[] Points => points;

    [NonCloned] private Vector3[] points = [];

    /// <summary>The flower pool on the tile's grass, if it has one.</summary>
    public ItemBase? Flower => flower;

    /// <summary>Where the break sequence is.</summary>
    public enum BreakStep
    {
        None,
        BlinkOn,
        BlinkOff,
        Shake,
        Sink,
    }

    [NonCloned] private MeshRenderer[] renderers = [];
    [NonCloned] private List<MeshRenderer>? flowerRenderers;
    [NonCloned] private List<MeshRenderer>? rejoinBuffer;
    [NonCloned] private bool created;
    [NonCloned] private BreakStep step;
    [NonCloned] private int blinksDone;
    [NonCloned] private float stepEndsAt;

    public bool IsBreaking => isBreaking;

    [NonCloned] private Engine.Physics.BoxCollider? footprint;

    /// <summary>The point lies over the tile's own place in the floor (where it sits while whole),
    /// wherever the tile itself has gone.</summary>
    public bool Covers(Vector3 point)
    {
        footprint ??= GameObject.GetComponent<Engine.Physics.BoxCollider>();
        float half = footprint != null ? 0.5f * MathF.Max(footprint.Size.X, footprint.Size.Z) : 1f;
        var parent = Transform.Parent;
        var centre = parent != null ? parent.TransformPoint(basePos) : basePos;
        var rotation = parent != null ? parent.Rotation : Quaternion.Identity;
        var local = Vector3.Transform(point - centre, Quaternion.Inverse(rotation));
        return MathF.Abs(local.X) <= half && MathF.Abs(local.Z) <= half;
    }

    /// <summary>The step the break sequence waits in (<see cref="BreakStep.None"/> when none runs).</summary>
    public BreakStep Step => step;

    protected override void Awake() => EnsureCreated();

    /// <summary>Finds the renderer, sizes the grass buffer, builds the flower pool and remembers
    /// where the tile sits. Runs once, whether the tile wakes first or its handler asks first.</summary>
    public void EnsureCreated()
    {
        if (created) return;
        created = true;
        renderer = GameObject.GetComponentInChildren<MeshRenderer>(true);
        renderers = GameObject.GetComponentsInChildren<MeshRenderer>(true);
        particles = psKusa != null ? new Particle[Math.Max(1, psKusa.MaxParticles)] : [];
        if (flower != null)
        {
            flower.OnAwake();
            flowerRenderers = new List<MeshRenderer>();
            // The flowers come and go each round; the tile's own renderers are the rest.
            var holder = flower.Parent?.Transform;
            if (holder != null) renderers = Array.FindAll(renderers, r => !r.Transform.IsChildOf(holder));
        }
        // The colour override is made now, so the first blink of a round allocates nothing. A
        // renderer already in a merged floor is left alone: an override would take it out.
        if (renderer != null && !renderer.IsBatched && !renderer.HasOverrides)
        {
            renderer.SetColor(Material.ColorProperty, Color.White);
            renderer.ClearOverrides();
        }
        // Kept for every break of this tile: a fresh shake per break would be garbage each time.
        shake = new NoiseShakeInstance(ShakeMagnitude, ShakeRoughness, TweenSystem.Of(Scene).EffectsRandom);
        shake.StartFadeOut(0f);
        basePos = Transform.LocalPosition;
        points = [Flat(Transform.Position)];
    }

    /// <summary>Back to whole: in place, in its base colour, with fresh grass points and flowers,
    /// and drawn with the merged floor again.</summary>
    public void Initialize()
    {
        InitializeTile();
        rejoinBuffer ??= new List<MeshRenderer>();
        rejoinBuffer.Clear();
        CollectRejoin(rejoinBuffer);
        if (batch != null && rejoinBuffer.Count > 0) batch.Add(rejoinBuffer);
        rejoinBuffer.Clear();
    }

    /// <summary>Everything <see cref="Initialize"/> does except going back into the merged floor;
    /// a field restores all its tiles first and merges them back in one go.</summary>
    internal void InitializeTile()
    {
        EnsureCreated();
        StopBreak();
        id = Random.Range(0, 100);
        isBreaking = isShaking = isSinking = isRising = false;
        sinkTimer = riseTimer = 0f;
        Transform.LocalPosition = basePos;
        SetColor(content.baseColor);
        RefreshPoints();
        RefreshFlowers();
    }

    /// <summary>Adds the renderers that belong in the merged floor and are not in it now.</summary>
    internal void CollectRejoin(List<MeshRenderer> into)
    {
        if (batch == null) return;
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            if (!r.IsBatched && !r.HasOverrides) into.Add(r);
        }
        if (flowerRenderers == null || flower == null) return;
        var slots = flower.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!slots[i].ActiveSelf) continue;
            flowerRenderers.Clear();
            slots[i].GetComponentsInChildren(flowerRenderers, true);
            for (int k = 0; k < flowerRenderers.Count; k++)
                if (!flowerRenderers[k].IsBatched) into.Add(flowerRenderers[k]);
        }
        flowerRenderers.Clear();
    }

    private void RefreshPoints()
    {
        int n = 0;
        if (psKusa != null)
        {
            psKusa.GameObject.SetActive(true);
            psKusa.Simulate(0.1f, true, true);
            psKusa.Play(true);
            n = psKusa.GetParticles(particles);
        }
        if (n == 0)
        {
            if (points.Length != 1) points = new Vector3[1];
            points[0] = Flat(Transform.Position);
            return;
        }
        if (points.Length != n) points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = Flat(psKusa!.ToWorld(particles[i].Position));
    }

    private void RefreshFlowers()
    {
        if (flower == null) return;
        // Flowers land somewhere new each round: out of the merged floor before they move.
        if (batch != null && flowerRenderers != null)
        {
            var slots = flower.Slots;
            for (int i = 0; i < slots.Count; i++)
            {
                flowerRenderers.Clear();
                slots[i].GetComponentsInChildren(flowerRenderers, true);
                for (int k = 0; k < flowerRenderers.Count; k++)
                    if (flowerRenderers[k].IsBatched) batch.Detach(flowerRenderers[k]);
            }
            flowerRenderers.Clear();
        }
        flower.Initialize();
        flower.SetupSpwarnPoints(points);
        int m = Random.Range(0, points.Length);
        for (int i = 0; i < m; i++) flower.AddItemOne(i);
    }

    /// <summary>A point on the tile's grass (the last point is never drawn), height 0.</summary>
    public Vector3 GetRandomPoint()
    {
        if (points.Length == 0) return Flat(Transform.Position);
        return points[Random.Range(0, points.Length - 1)];
    }

    /// <summary>
    /// Colours this tile alone; the shared floor material stays as it is. White stands for the
    /// tile's own tone and costs no override, so an untinted tile stays in the merged floor; any
    /// other colour is what the tile shows (a warning red reads on every floor, whatever its tone).
    /// </summary>
    public void SetColor(Color c)
    {
        if (renderer == null) return;
        if (c == Color.White)
        {
            if (renderer.HasOverrides) renderer.ClearOverrides();
            return;
        }
        renderer.SetColor(Material.ColorProperty, c);
    }

    public int GetID() => id;

    // ----- breaking -----

    /// <summary>Starts the break sequence, once: a tile already breaking ignores it.</summary>
    public void StartBreak()
    {
        if (isBreaking) return;
        isBreaking = true;
        DoBreak();
    }

    private float Now => Time.FrameTime;

    private void DoBreak()
    {
        blinksDone = 0;
        stepEndsAt = Now;
        if (content.blinkCount > 0) EnterBlinkOn();
        else EnterShake();
    }

    private void EnterBlinkOn()
    {
        SetColor(content.blinkColor);
        step = BreakStep.BlinkOn;
        stepEndsAt += content.blinkTimeInterval;
    }

    private void EnterShake()
    {
        SetColor(content.blinkColor);
        if (shake != null)
        {
            shake.Magnitude = ShakeMagnitude;
            shake.Roughness = ShakeRoughness;
            shake.PositionInfluence = content.DefaultPosInfluence;
            shake.RotationInfluence = content.DefaultRotInfluence;
            shake.StartFadeIn(content.shakeTimeInterval);
        }
        isShaking = true;
        GameEvents.Of(Scene).Raise(GameEvent.TileCrack, TileEventWeight);
        step = BreakStep.Shake;
        stepEndsAt += content.shakeTimeInterval;
    }

    protected override void Update()
    {
        if (step != BreakStep.None) AdvanceBreak();
    }

    /// <summary>
    /// Moves the break sequence on when its wait is over: at most one step per frame, each wait
    /// counted from the end of the last one so the whole sequence keeps its length whatever the
    /// frame rate. Waits are on game time: the final hit's slow motion slows the breaks too.
    /// </summary>
    internal void AdvanceBreak()
    {
        if (step == BreakStep.None || Now < stepEndsAt - 1e-5f) return;
        switch (step)
        {
            case BreakStep.BlinkOn:
                SetColor(content.baseColor);
                step = BreakStep.BlinkOff;
                stepEndsAt += content.blinkTimeInterval;
                break;
            case BreakStep.BlinkOff:
                blinksDone++;
                if (blinksDone < content.blinkCount) EnterBlinkOn();
                else EnterShake();
                break;
            case BreakStep.Shake:
                // The shake fades in over the shake time and straight out over the sink time.
                shake?.StartFadeOut(content.sinkTimeInterval);
                if (UseRise)
                {
                    // A rising tile keeps its motion (and stays breaking) until the next round.
                    isRising = true;
                    riseTimer = 0f;
                    step = BreakStep.None;
                    break;
                }
                sinkTimer = 0f;
                isSinking = true;
                GameEvents.Of(Scene).Raise(GameEvent.TileFall, TileEventWeight);
                step = BreakStep.Sink;
                stepEndsAt += content.sinkTimeInterval;
                break;
            case BreakStep.Sink:
                isSinking = false;
                isShaking = false;
                step = BreakStep.None;
                OnActionEnding?.Invoke(GameObject);
                break;
        }
    }

    private void StopBreak()
    {
        step = BreakStep.None;
        shake?.StartFadeOut(0f);
    }

    // A tile's timed sequence stops with its object, as every timed sequence does.
    protected override void OnDisable() => step = BreakStep.None;

    /// <summary>The tile's place for this physics step: shaken, risen or sunk from where it was built.</summary>
    public void UpdatePos() => UpdatePos(Time.DeltaTime);

    public void UpdatePos(float dt)
    {
        if (!isShaking && !isRising && !isSinking) return;
        var offset = Vector3.Zero;
        if (isShaking && shake != null && shake.IsActive)
        {
            // Only across the floor: a shake in height would throw the combatants on it.
            var s = shake.Update(dt);
            offset.X += s.X * content.DefaultPosInfluence.X;
            offset.Z += s.Z * content.DefaultPosInfluence.Z;
        }
        if (isRising)
        {
            riseTimer += dt;
            float f = content.riseTimeFactor > 0f ? content.riseTimeFactor : 1f;
            offset.Y += content.riseAnimCurveLoop.Evaluate(riseTimer / f);
        }
        if (isSinking)
        {
            if (sinkTimer < content.sinkTimeInterval) sinkTimer += dt;
            float p = content.sinkTimeInterval > 0f ? Math.Clamp(sinkTimer / content.sinkTimeInterval, 0f, 1f) : 1f;
            offset.Y -= content.sinkHeight * content.sinkAnimCurveUp.Evaluate(p);
        }
        Transform.LocalPosition = basePos + offset;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
