using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Rendering;
using Ringout.Engine.Tweening;

namespace Ringout.Game.Arena;

/// <summary>
/// One floor tile: its own object with a box collider tagged "Ground", so it can blink, shake and
/// sink away on its own while the rest of the floor stays merged for drawing. A tile knows its
/// place, its colour override and the points on its grass that items and safe spots use.
/// </summary>
public sealed class FieldBase : Component
{
    public float blinkTimeInterval = 0.2f;
    public int blinkCount = 4;
    public float shakeTimeInterval = 1f;
    public Vector3 DefaultPosInfluence;
    public Vector3 DefaultRotInfluence;
    public bool isShaking;
    public NoiseShakeInstance? shake;
    public float sinkTimeInterval = 1f;
    public float sinkHeight = 1f;
    public AnimationCurve sinkAnimCurveUp = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float sinkTimer;
    public bool isSinking;
    public bool UseRise;
    public float riseTimeFactor = 1f;
    public AnimationCurve riseAnimCurveLoop = AnimationCurve.Constant(0f, 1f, 0f);
    public float riseTimer;
    public bool isRising;
    public ParticleEmitter? psKusa;
    [NonCloned] public Particle[] particles = [];
    public ItemBase? flower;
    [NonCloned] public Vector3[] Points = [];
    [NonCloned] public MeshRenderer? renderer;
    public Color baseColor = Color.White;
    public Color blinkColor = Color.Red;
    public Action<GameObject>? OnActionEnding;
    public Vector3 basePos;
    public bool isBreaking;
    public int id;

    /// <summary>The merged floor this tile is drawn in while it is whole (set by whoever builds the field).</summary>
    [NonCloned] public StaticBatch? batch;

    [NonCloned] private MeshRenderer[] renderers = [];
    [NonCloned] private bool created;

    public bool IsBreaking => isBreaking;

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
        flower?.OnAwake();
        basePos = Transform.LocalPosition;
        Points = [Flat(Transform.Position)];
    }

    /// <summary>Back to whole: in place, in its base colour, with fresh grass points.</summary>
    public void Initialize()
    {
        EnsureCreated();
        id = Random.Range(0, 100);
        isBreaking = isShaking = isSinking = isRising = false;
        sinkTimer = riseTimer = 0f;
        Transform.LocalPosition = basePos;
        SetColor(baseColor);
        Rejoin();
        RefreshPoints();
    }

    // A tile that left the merged floor (it moved or was tinted) goes back into it once whole again.
    private void Rejoin()
    {
        if (batch == null || renderer == null || renderer.IsBatched || renderer.HasOverrides) return;
        batch.Add(renderers);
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
            if (Points.Length != 1) Points = new Vector3[1];
            Points[0] = Flat(Transform.Position);
            return;
        }
        if (Points.Length != n) Points = new Vector3[n];
        for (int i = 0; i < n; i++) Points[i] = Flat(psKusa!.ToWorld(particles[i].Position));
    }

    /// <summary>A point on the tile's grass (the last point is never drawn), height 0.</summary>
    public Vector3 GetRandomPoint()
    {
        if (Points.Length == 0) return Flat(Transform.Position);
        return Points[Random.Range(0, Points.Length - 1)];
    }

    /// <summary>
    /// Tints this tile alone; the shared floor material stays as it is. The tint multiplies the
    /// tile's tone, so the base colour (white) means no tint at all and costs no override: an
    /// untinted tile stays in the merged floor.
    /// </summary>
    public void SetColor(Color c)
    {
        if (renderer == null) return;
        if (c == baseColor)
        {
            if (renderer.HasOverrides) renderer.ClearOverrides();
            if (c == Color.White) return;
        }
        var tone = renderer.SharedMaterial?.Color ?? Color.White;
        renderer.SetColor(Material.ColorProperty, tone * c);
    }

    public int GetID() => id;

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);
}
