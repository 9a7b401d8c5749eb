/*
 * Builds the arena's particle emitters in code and keeps the screen-space ones placed.
 * BuildEffectManager assembles an inactive manager object, applies the tuning, hangs two splash
 * templates, their pool containers and six shared emitters under it, and activates it last. The
 * Create methods each start from the same silent, one-shot base made by Emitter and override only
 * what their effect needs; the fuse spark and the explosion are not part of the manager and are
 * made on request. ScreenAnchor then works per frame, turning a viewport fraction into pixels for
 * the two screen emitters.
 */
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
/// The particle set-ups of the arena: fall splashes, blood, coin sparkles, smoke puffs, world and
/// screen confetti, screen smoke, and the bomb's fuse spark, burst and shock wave; and the effect
/// manager that owns the shared ones.
/// </summary>
public static class EffectFactory
{
    public static EffectTuningData LoadEffectTuning() => ContentLoader.Load<EffectTuningData>(EffectTuningData.ContentPath);

    /// <summary>The effect manager with its emitters and splash pools under it.</summary>
    public static EffectManager BuildEffectManager(Scene scene, Transform? parent, EffectTuningData? tuning = null)
    {
        // The tuning is loaded from content only when the caller passes none, so a caller with its
        // own data skips the load.
        tuning ??= LoadEffectTuning();
        var go = new GameObject(scene, "EffectManager");
        // Kept inactive while it is assembled, so the manager and its emitters do not wake before
        // the references below are set. The activation at the end must stay after the last
        // assignment.
        go.SetActive(false);
        if (parent != null) go.Transform.SetParent(parent, false);
        var effects = go.AddComponent<EffectManager>();
        // Applied before the prefabs, pools and emitters are assigned, so those scene references
        // are written last, onto the drop settings the tuning leaves in place.
        tuning.ApplyTo(effects);

        // The splash templates keep their own active flag and sleep only because this parent is
        // inactive. Moving one out from under it would leave an active splash in the scene.
        var templates = new GameObject("Templates", go.Transform);
        templates.SetActive(false);
        effects.dropPlayer.objPrefab = CreateSplash(templates.Transform, "SplashPlayer", 26, 1.4f);
        effects.dropPlayer.objParent = new GameObject("DropPlayerPool", go.Transform);
        effects.dropItem.objPrefab = CreateSplash(templates.Transform, "SplashItem", 12, 0.8f);
        effects.dropItem.objParent = new GameObject("DropItemPool", go.Transform);

        effects.blood = CreateBlood(go.Transform);
        effects.paper = CreatePaper(go.Transform);
        effects.paperUI = CreatePaperUI(go.Transform);
        effects.smoke = CreateSmoke(go.Transform);
        effects.smokeUI = CreateSmokeUI(go.Transform);
        effects.coinGet = CreateCoinGet(go.Transform);
        go.SetActive(true);
        return effects;
    }

    /// <summary>
    /// Common base of the arena's emitters: a world-space one-shot that does not start by itself
    /// and has a rate of zero. Playing it alone gives no particles; a caller here must add a burst
    /// or a rate, and where neither is added (both confettis, both smokes, the coin stars) the
    /// particles have to be emitted explicitly. The capacity bounds how many can be alive at once,
    /// so it has to be raised along with a burst or rate.
    /// </summary>
    private static ParticleEmitter Emitter(Transform parent, string name, int capacity)
    {
        var go = new GameObject(name, parent);
        var ps = go.AddComponent<ParticleEmitter>();
        ps.MaxParticles = capacity;
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionEnabled = true;
        ps.RateOverTime = new(0f);
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>
    /// A straight line over the particle's normalised life, used as a size factor. Despite the name
    /// it also shrinks: Grow(1f, 0.2f) ends the coin stars at a fifth of their starting size.
    /// </summary>
    private static AnimationCurve Grow(float from, float to) => AnimationCurve.Linear(0f, from, 1f, to);

    /// <summary>
    /// The colour stays constant and only alpha moves: full until 60% of the life, then linearly to
    /// zero. A particle living 1 s is still solid at 0.6 s and half transparent at 0.8 s.
    /// </summary>
    private static Gradient FadeOut(Color c) => new(
        [new GradientColorKey(c, 0f), new GradientColorKey(c, 1f)],
        [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.6f), new GradientAlphaKey(0f, 1f)]);

    /// <summary>A puff of cloud where something fell through the floor's edge into the sky; it frees its pool slot when done.</summary>
    public static GameObject CreateSplash(Transform parent, string name, int count, float size)
    {
        // Room for two full bursts: 52 particles for the player's splash of 26, 24 for the item's
        // 12.
        var ps = Emitter(parent, name, count * 2);
        ps.Duration = 1f;
        ps.StopAction = ParticleStopAction.Disable;
        ps.StartLifetime = new(0.7f, 1.1f);
        // Speed, particle size and spawn radius all scale with the size argument, while lifetime
        // and drag do not. The player's 1.4 gives speeds of 3.5 to 7, the item's 0.8 gives 2 to 4,
        // and both fade in the same time.
        ps.StartSpeed = new(2.5f * size, 5f * size);
        ps.StartSize = new(0.5f * size, 1.1f * size);
        ps.StartColor = new MinMaxGradient(new Color(1f, 1f, 1f), new Color(0.78f, 0.9f, 1f));
        ps.GravityModifier = -0.15f;
        ps.Drag = 2.5f;
        ps.SizeOverLifetime = Grow(0.6f, 1.4f);
        ps.ColorOverLifetime = FadeOut(Color.White);
        ps.MeshKind = ParticleMeshKind.Sphere;
        ps.Look = "cloud";
        ps.Shape.Type = ParticleShapeType.Hemisphere;
        ps.Shape.Radius = 0.5f * size;
        ps.Bursts.Add(new ParticleBurst(0f, new MinMaxCurve(count)));
        return ps.GameObject;
    }

    /// <summary>Red drops thrown along the emitter's forward (it is turned toward the victim).</summary>
    public static ParticleEmitter CreateBlood(Transform parent)
    {
        // A burst throws at most 20 drops, so three overlapping hits (60) still fit into 64.
        var ps = Emitter(parent, "Blood", 64);
        ps.Duration = 0.5f;
        ps.StartLifetime = new(0.35f, 0.6f);
        ps.StartSpeed = new(3f, 6f);
        ps.StartSize = new(0.08f, 0.2f);
        ps.StartColor = new MinMaxGradient(new Color(0.85f, 0.05f, 0.08f), new Color(0.6f, 0f, 0.05f));
        ps.GravityModifier = 1.2f;
        ps.MeshKind = ParticleMeshKind.Sphere;
        ps.Look = "blood";
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 30f;
        ps.Shape.Radius = 0.1f;
        // The cone opens up in its own frame; lay it down to open along +Z.
        ps.Shape.Rotation = new Vector3(90f, 0f, 0f);
        ps.Bursts.Add(new ParticleBurst(0f, new MinMaxCurve(14f, 20f)));
        return ps;
    }

    private static MinMaxGradient Confetti() => new(new Color(1f, 0.32f, 0.5f), new Color(0.3f, 0.78f, 1f));

    /// <summary>Confetti in the world, bursting up and fluttering down.</summary>
    public static ParticleEmitter CreatePaper(Transform parent)
    {
        var ps = Emitter(parent, "Paper", 320);
        ps.StartLifetime = new(2f, 3.5f);
        ps.StartSpeed = new(4f, 9f);
        ps.StartSize = new(0.12f, 0.24f);
        ps.StartColor = Confetti();
        ps.StartRotation = new(0f, 360f);
        ps.RotationOverLifetime = new(-360f, 360f);
        ps.GravityModifier = 0.35f;
        ps.Drag = 1.2f;
        ps.MeshKind = ParticleMeshKind.Cube;
        ps.Look = "confetti";
        ps.Shape.Type = ParticleShapeType.Cone;
        ps.Shape.Angle = 35f;
        ps.Shape.Radius = 0.6f;
        return ps;
    }

    /// <summary>Confetti over the screen: pieces fall from the top edge (pixels, origin bottom-left).</summary>
    public static ParticleEmitter CreatePaperUI(Transform parent)
    {
        // Lengths here are pixels, not world units, which is why speed, size and gravity are so
        // much larger than in CreatePaper.
        var ps = Emitter(parent, "PaperUI", 320);
        ps.ScreenSpace = true;
        ps.StartLifetime = new(2.5f, 4f);
        ps.StartSpeed = new(60f, 260f);
        ps.StartSize = new(10f, 22f);
        ps.StartColor = Confetti();
        ps.StartRotation = new(0f, 360f);
        ps.RotationOverLifetime = new(-540f, 540f);
        ps.GravityModifier = 25f;
        ps.Drag = 1.5f;
        ps.MeshKind = ParticleMeshKind.Billboard;
        ps.Look = "confetti";
        ps.Shape.Type = ParticleShapeType.Box;
        // The width is just a starting value: with spanWidth set, ScreenAnchor replaces it with
        // the screen's width. The height of 8 pixels is kept.
        ps.Shape.BoxSize = new Vector3(540f, 8f, 0f);
        ps.Shape.RandomDirectionAmount = 0.6f;
        var anchor = ps.GameObject.AddComponent<ScreenAnchor>();
        // Slightly above the top edge, so pieces enter from outside the picture: on a screen 1000
        // pixels high the emitter sits at y = 1020.
        anchor.viewport = new Vector2(0.5f, 1.02f);
        anchor.spanWidth = true;
        return ps;
    }

    /// <summary>The grey puff of an item put away.</summary>
    public static ParticleEmitter CreateSmoke(Transform parent)
    {
        var ps = Emitter(parent, "Smoke", 96);
        ps.StartLifetime = new(0.45f, 0.8f);
        ps.StartSpeed = new(0.8f, 2.2f);
        ps.StartSize = new(0.35f, 0.7f);
        ps.StartColor = new MinMaxGradient(new Color(0.95f, 0.95f, 0.95f), new Color(0.75f, 0.75f, 0.78f));
        ps.Drag = 3f;
        ps.GravityModifier = -0.1f;
        ps.SizeOverLifetime = Grow(0.7f, 1.6f);
        ps.ColorOverLifetime = FadeOut(Color.White);
        ps.MeshKind = ParticleMeshKind.Sphere;
        ps.Look = "smoke";
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.3f;
        return ps;
    }

    /// <summary>Smoke over the screen's middle (pieces turning into EXP).</summary>
    public static ParticleEmitter CreateSmokeUI(Transform parent)
    {
        var ps = Emitter(parent, "SmokeUI", 128);
        ps.ScreenSpace = true;
        ps.StartLifetime = new(0.5f, 0.9f);
        ps.StartSpeed = new(80f, 320f);
        ps.StartSize = new(30f, 70f);
        ps.StartColor = new MinMaxGradient(Color.White, new Color(0.85f, 0.85f, 0.9f));
        ps.Drag = 3f;
        ps.SizeOverLifetime = Grow(0.6f, 1.5f);
        ps.ColorOverLifetime = FadeOut(Color.White);
        ps.MeshKind = ParticleMeshKind.Billboard;
        ps.Look = "smoke";
        ps.Shape.Type = ParticleShapeType.Circle;
        ps.Shape.Radius = 40f;
        // The circle lies flat in its own frame; stand it up to face the screen.
        ps.Shape.Rotation = new Vector3(-90f, 0f, 0f);
        ps.GameObject.AddComponent<ScreenAnchor>().viewport = new Vector2(0.5f, 0.5f);
        return ps;
    }

    /// <summary>Golden stars jumping out of a picked-up coin.</summary>
    public static ParticleEmitter CreateCoinGet(Transform parent)
    {
        var ps = Emitter(parent, "CoinGet", 64);
        ps.StartLifetime = new(0.4f, 0.7f);
        ps.StartSpeed = new(2.5f, 5f);
        ps.StartSize = new(0.18f, 0.32f);
        ps.StartColor = new MinMaxGradient(new Color(1f, 0.86f, 0.2f), new Color(1f, 1f, 0.7f));
        ps.GravityModifier = 0.8f;
        ps.SizeOverLifetime = Grow(1f, 0.2f);
        ps.MeshKind = ParticleMeshKind.Star;
        ps.Look = "sparkle";
        ps.Shape.Type = ParticleShapeType.Hemisphere;
        ps.Shape.Radius = 0.25f;
        return ps;
    }

    /// <summary>Sparks at the fuse's tip while the bomb swells.</summary>
    public static ParticleEmitter CreateFuseSpark(Transform parent)
    {
        var ps = Emitter(parent, "Spark", 48);
        ps.Looping = true;
        ps.Duration = 1f;
        // At 60 a second and at most 0.35 s of life about 21 sparks are alive together, well under
        // the capacity of 48. This is the one emitter here that loops, so it runs until it is
        // stopped.
        ps.RateOverTime = new(60f);
        ps.StartLifetime = new(0.15f, 0.35f);
        ps.StartSpeed = new(1.5f, 3.5f);
        ps.StartSize = new(0.08f, 0.16f);
        ps.StartColor = new MinMaxGradient(new Color(1f, 0.95f, 0.4f), new Color(1f, 0.5f, 0.1f));
        ps.GravityModifier = 0.4f;
        ps.MeshKind = ParticleMeshKind.Star;
        ps.Look = "spark";
        ps.Shape.Type = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.05f;
        return ps;
    }

    /// <summary>The burst: fire and dark smoke, with the shock wave as its child (it plays with it).</summary>
    public static ParticleEmitter CreateExplosion(Transform parent, out ParticleEmitter shock)
    {
        var ps = Emitter(parent, "Explosion", 80);
        ps.Duration = 1f;
        ps.StartLifetime = new(0.35f, 0.7f);
        ps.StartSpeed = new(4f, 9f);
        ps.StartSize = new(0.5f, 1.2f);
        ps.StartColor = new MinMaxGradient(new Color(1f, 0.85f, 0.25f), new Color(1f, 0.35f, 0.05f));
        ps.Drag = 3f;
        ps.SizeOverLifetime = Grow(1f, 0.3f);
        ps.MeshKind = ParticleMeshKind.Sphere;
        ps.Look = "fire";
        ps.Shape.Type = ParticleShapeType.Hemisphere;
        ps.Shape.Radius = 0.8f;
        ps.Bursts.Add(new ParticleBurst(0f, new MinMaxCurve(40f)));

        // Parented to the fire so that it plays with it; it is not handed out, so callers reach it
        // only through the hierarchy.
        var smoke = Emitter(ps.Transform, "BurstSmoke", 24);
        smoke.Duration = 1f;
        smoke.StartLifetime = new(0.7f, 1.1f);
        smoke.StartSpeed = new(1.5f, 3.5f);
        smoke.StartSize = new(0.9f, 1.6f);
        smoke.StartColor = new MinMaxGradient(new Color(0.25f, 0.22f, 0.22f), new Color(0.45f, 0.42f, 0.4f));
        smoke.Drag = 2f;
        smoke.GravityModifier = -0.2f;
        smoke.SizeOverLifetime = Grow(0.8f, 1.5f);
        smoke.ColorOverLifetime = FadeOut(Color.White);
        smoke.MeshKind = ParticleMeshKind.Sphere;
        smoke.Look = "smoke";
        smoke.Shape.Type = ParticleShapeType.Hemisphere;
        smoke.Shape.Radius = 1f;
        // Starts 0.05 s after the fire, so the flash shows before the dark smoke covers it.
        smoke.Bursts.Add(new ParticleBurst(0.05f, new MinMaxCurve(14f)));

        // One motionless particle is the whole wave: speed is zero, and with the shape disabled
        // below it is born at the emitter's own position. Its spread comes from size alone, from
        // 1.4 to the full 14 within 0.35 s.
        shock = Emitter(ps.Transform, "Shock", 2);
        shock.Duration = 0.5f;
        shock.StartLifetime = new(0.35f);
        shock.StartSpeed = new(0f);
        shock.StartSize = new(14f);
        shock.StartColor = new MinMaxGradient(new Color(1f, 0.95f, 0.85f, 0.45f));
        shock.SizeOverLifetime = AnimationCurve.EaseInOut(0f, 0.1f, 1f, 1f);
        shock.ColorOverLifetime = FadeOut(Color.White);
        shock.MeshKind = ParticleMeshKind.Sphere;
        shock.Look = "shockwave";
        shock.Shape.Enabled = false;
        shock.Bursts.Add(new ParticleBurst(0f, new MinMaxCurve(1f)));
        return ps;
    }
}

/// <summary>Keeps a screen-space emitter at a point of the viewport (and its box as wide as the screen) whatever the window size.</summary>
public sealed class ScreenAnchor : Component
{
    /// <summary>
    /// Fraction of the screen, with (0, 0) at the bottom left; values outside 0 to 1 place the
    /// emitter off screen.
    /// </summary>
    public Vector2 viewport = new(0.5f, 0.5f);
    public bool spanWidth;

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
