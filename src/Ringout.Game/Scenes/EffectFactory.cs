using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;
using Ringout.Engine.Rendering;
using Ringout.Game.Arena;

namespace Ringout.Game.Scenes;

/// <summary>
/// The particle emitters of the arena, set up from content (effects/particles.json): fall splashes,
/// blood, coin sparkles, smoke puffs, world and screen confetti, screen smoke, and the bomb's fuse
/// spark, burst and shock wave; and the effect manager that owns the shared ones.
/// </summary>
public static class EffectFactory
{
    public const string ParticlesPath = "effects/particles.json";

    public static EffectTuningData LoadEffectTuning() => ContentLoader.Load<EffectTuningData>(EffectTuningData.ContentPath);

    /// <summary>The particle looks and emitter set-ups the game ships.</summary>
    public static ParticleLibrary LoadParticles() => ContentLoader.Load<ParticleLibrary>(ParticlesPath);

    /// <summary>The effect manager with its emitters and splash pools under it.</summary>
    public static EffectManager BuildEffectManager(Scene scene, Transform? parent, EffectTuningData? tuning = null, ParticleLibrary? particles = null)
    {
        tuning ??= LoadEffectTuning();
        particles ??= LoadParticles();
        var go = new GameObject(scene, "EffectManager");
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var effects = go.AddComponent<EffectManager>();

        var templates = new GameObject("Templates", go.Transform);
        templates.SetActive(false);
        var splashPlayer = CreateSplash(templates.Transform, "SplashPlayer", particles);
        var playerPool = new GameObject("DropPlayerPool", go.Transform);
        var splashItem = CreateSplash(templates.Transform, "SplashItem", particles);
        var itemPool = new GameObject("DropItemPool", go.Transform);

        var blood = CreateBlood(go.Transform, particles);
        var paper = CreatePaper(go.Transform, particles);
        var paperUI = CreatePaperUI(go.Transform, particles);
        var smoke = CreateSmoke(go.Transform, particles);
        var smokeUI = CreateSmokeUI(go.Transform, particles);
        var coinGet = CreateCoinGet(go.Transform, particles);
        effects.Init(tuning, splashPlayer, playerPool, splashItem, itemPool, blood, paper, paperUI, smoke, smokeUI, coinGet);
        go.SetActive(true);
        return effects;
    }

    /// <summary>An emitter named as its set-up, which it is given; it plays when told to.</summary>
    private static ParticleEmitter Emitter(Transform parent, string name, ParticleLibrary? particles)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.PlayOnAwake = false;
        ps.EmissionEnabled = true;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        (particles ?? LoadParticles()).ApplyTo(name, ps);
        return ps;
    }

    /// <summary>A puff of cloud where something fell through the floor's edge into the sky
    /// (<paramref name="preset"/> "SplashPlayer" or "SplashItem"); it frees its pool slot when done.</summary>
    public static GameObject CreateSplash(Transform parent, string preset, ParticleLibrary? particles = null) =>
        Emitter(parent, preset, particles).GameObject;

    /// <summary>Red drops thrown along the emitter's forward (it is turned toward the victim).</summary>
    public static ParticleEmitter CreateBlood(Transform parent, ParticleLibrary? particles = null) => Emitter(parent, "Blood", particles);

    /// <summary>Confetti in the world, bursting up and fluttering down.</summary>
    public static ParticleEmitter CreatePaper(Transform parent, ParticleLibrary? particles = null) => Emitter(parent, "Paper", particles);

    /// <summary>Confetti over the screen: pieces fall from the top edge, as wide as the screen.</summary>
    public static ParticleEmitter CreatePaperUI(Transform parent, ParticleLibrary? particles = null)
    {
        var ps = Emitter(parent, "PaperUI", particles);
        var anchor = ps.GameObject.AddComponent<ScreenAnchor>();
        anchor.Init(new Vector2(0.5f, 1.02f), spanWidth: true);
        return ps;
    }

    /// <summary>The grey puff of an item put away.</summary>
    public static ParticleEmitter CreateSmoke(Transform parent, ParticleLibrary? particles = null) => Emitter(parent, "Smoke", particles);

    /// <summary>Smoke over the screen's middle (pieces turning into EXP).</summary>
    public static ParticleEmitter CreateSmokeUI(Transform parent, ParticleLibrary? particles = null)
    {
        var ps = Emitter(parent, "SmokeUI", particles);
        ps.GameObject.AddComponent<ScreenAnchor>().Init(new Vector2(0.5f, 0.5f));
        return ps;
    }

    /// <summary>Golden stars jumping out of a picked-up coin.</summary>
    public static ParticleEmitter CreateCoinGet(Transform parent, ParticleLibrary? particles = null) => Emitter(parent, "CoinGet", particles);

    /// <summary>Sparks at the fuse's tip while the bomb swells.</summary>
    public static ParticleEmitter CreateFuseSpark(Transform parent, ParticleLibrary? particles = null) => Emitter(parent, "Spark", particles);

    /// <summary>The burst: fire and dark smoke, with the shock wave as its child (it plays with it).</summary>
    public static ParticleEmitter CreateExplosion(Transform parent, out ParticleEmitter shock, ParticleLibrary? particles = null)
    {
        particles ??= LoadParticles();
        var ps = Emitter(parent, "Explosion", particles);
        Emitter(ps.Transform, "BurstSmoke", particles);
        shock = Emitter(ps.Transform, "Shock", particles);
        return ps;
    }
}

/// <summary>Keeps a screen-space emitter at a point of the viewport (and its box as wide as the screen) whatever the window size.</summary>
public sealed class ScreenAnchor : Component
{
    private Vector2 viewport = new(0.5f, 0.5f);
    private bool spanWidth;

    /// <summary>Hands the anchor its point of the viewport (0..1 each way) and whether the emitter's box spans the screen's width.</summary>
    public void Init(Vector2 viewport, bool spanWidth = false)
    {
        this.viewport = viewport;
        this.spanWidth = spanWidth;
    }

    /// <summary>
    /// Left out of cloning because a copy must drive its own emitter, which Awake looks up on the
    /// same object.
    /// </summary>
    [NonCloned] private ParticleEmitter? emitter;

    protected override void Awake() => emitter = GetComponent<ParticleEmitter>();

    protected override void LateUpdate()
    {
        // Recomputed each frame from the current screen size, so a resize needs no notification
        // and fields set after AddComponent still take effect. On a 1000 by 2000 screen, (0.5,
        // 0.5) becomes pixel (500, 1000).
        Transform.Position = new Vector3(viewport.X * Camera.ScreenWidth, viewport.Y * Camera.ScreenHeight, 0f);
        if (spanWidth && emitter is { } ps)
        {
            var box = ps.Shape.BoxSize;
            // Only the width follows the screen; height and depth are carried over. The shape is
            // written only when the width has really changed.
            if (box.X != Camera.ScreenWidth) ps.Shape.BoxSize = new Vector3(Camera.ScreenWidth, box.Y, box.Z);
        }
    }
}
