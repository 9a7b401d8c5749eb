using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Effects;

namespace Ringout.Engine.Rendering;

/// <summary>
/// The scene-wide look: ambient light, sky, fog and blob shadows. Each scene has its own
/// (<see cref="RenderWorld.Of"/>); the game sets it from a field's colour table.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light from above and from below (a hemisphere blend by the surface's facing).</summary>
    public Color AmbientSky { get; set; } = new(0.44f, 0.47f, 0.56f);
    public Color AmbientGround { get; set; } = new(0.3f, 0.26f, 0.3f);

    /// <summary>Sky gradient: overhead, at the horizon, and below it (the arena floats).</summary>
    public Color SkyTop { get; set; } = new(0.22f, 0.5f, 0.95f);
    public Color SkyHorizon { get; set; } = new(0.74f, 0.88f, 1f);
    public Color SkyBottom { get; set; } = new(0.55f, 0.74f, 0.97f);
    public bool Clouds { get; set; } = true;

    public bool Fog { get; set; } = true;

    /// <summary>Fog colour; null follows the horizon colour so far things melt into the sky.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Distance from the eye where the fog starts.</summary>
    public float FogStart { get; set; } = 40f;

    /// <summary>Exponential density per unit of distance beyond the start.</summary>
    public float FogDensity { get; set; } = 0.018f;

    /// <summary>Height of the ground blob shadows lie on.</summary>
    public float ShadowPlaneY { get; set; }

    /// <summary>Darkest shadow right under a caster standing on the ground, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>A caster this high above the plane (or more) drops no shadow.</summary>
    public float ShadowFadeHeight { get; set; } = 8f;

    /// <summary>Sun used when the scene has no active light: travelling down and away, slightly from the left.</summary>
    public Vector3 DefaultLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.55f, -1f, 0.35f));
}

/// <summary>
/// What the renderer reads from a scene: its enabled mesh renderers, particle emitters, trails,
/// cameras and lights, kept in lists as they are enabled and disabled, so drawing never walks
/// the hierarchy.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<ParticleEmitter> emitters = new();
    private readonly List<TrailEmitter> trails = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();

    public RenderSettings Settings { get; } = new();

    /// <summary>Enabled renderers on active objects, in the order they were enabled (holes closed by swapping).</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Enabled particle emitters on active objects (world and screen space alike; most hold no
    /// particles at a given moment, so a renderer skips the empty ones).</summary>
    public IReadOnlyList<ParticleEmitter> ParticleEmitters => emitters;

    /// <summary>Enabled trails on active objects.</summary>
    public IReadOnlyList<TrailEmitter> Trails => trails;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>The scene's render world, created on first use.</summary>
    public static RenderWorld Of(Scene scene)
    {
        var w = scene.GetSystem<RenderWorld>();
        if (w != null) return w;
        w = new RenderWorld();
        scene.AddSystem(w);
        return w;
    }

    /// <summary>The camera tagged "MainCamera" that is enabled, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The brightest enabled directional light, if any.</summary>
    public Light? Sun
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional && (best == null || lights[i].Intensity > best.Intensity)) best = lights[i];
            return best;
        }
    }

    internal void Add(MeshRenderer r) => AddTo(renderers, r, ref r.worldSlot);
    internal void Remove(MeshRenderer r) => RemoveFrom(renderers, ref r.worldSlot, static (x, s) => x.worldSlot = s);
    internal void Add(ParticleEmitter e) => AddTo(emitters, e, ref e.renderSlot);
    internal void Remove(ParticleEmitter e) => RemoveFrom(emitters, ref e.renderSlot, static (x, s) => x.renderSlot = s);
    internal void Add(TrailEmitter t) => AddTo(trails, t, ref t.renderSlot);
    internal void Remove(TrailEmitter t) => RemoveFrom(trails, ref t.renderSlot, static (x, s) => x.renderSlot = s);
    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    // Slots are stored one-based so a copied component (slot 0) starts out unregistered.
    private static void AddTo<T>(List<T> list, T item, ref int slot)
    {
        if (slot > 0) return;
        list.Add(item);
        slot = list.Count;
    }

    private static void RemoveFrom<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        if (slot <= 0) return;
        int i = slot - 1;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setSlot(list[i], i + 1);
        }
        list.RemoveAt(last);
        slot = 0;
    }
}
