using Ringout.Engine.Core;

namespace Ringout.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with a material. The material is usually shared;
/// <see cref="SetColor"/> and <see cref="SetFloat"/> override values for this renderer alone
/// and leave the shared material untouched (a hit flash on one of eight characters that share
/// one body material). Only renderers that are enabled on active objects are drawn.
/// </summary>
public sealed class MeshRenderer : Component
{
    [NonCloned] internal int worldSlot;
    [NonCloned] internal StaticBatch? batch;
    /// <summary>The batch keeping a range of its merged mesh for this renderer, in it or not.</summary>
    [NonCloned] internal StaticBatch? batchRange;
    [NonCloned] private RenderWorld? world;
    [NonCloned] private MaterialPropertyBlock? overrides;
    private Material? instance;

    public MeshData? Mesh { get; set; }

    /// <summary>The material shared with other renderers. Changing it changes them all.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own material: on first use a copy of the shared one is made
    /// and used from then on, so changes stay with this renderer.</summary>
    public Material Material
    {
        get
        {
            if (instance == null || !ReferenceEquals(instance, SharedMaterial))
            {
                instance = SharedMaterial != null ? new Material(SharedMaterial) { Name = SharedMaterial.Name + " (Instance)" } : new Material();
                SharedMaterial = instance;
            }
            return instance;
        }
        set
        {
            instance = value;
            SharedMaterial = value;
        }
    }

    /// <summary>Drops a blob shadow on the ground under the renderer.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Blob shadows of others may fall on it. Blob shadows lie on the ground plane, so
    /// this only tells the host which meshes are the ground.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Radius of the blob shadow; 0 takes it from the mesh's size.</summary>
    public float ShadowRadius { get; set; }

    /// <summary>Drawn as part of a merged static batch instead of on its own.</summary>
    public bool IsBatched => batch != null;

    /// <summary>The mesh's box in world space (a zero box at the object without a mesh).</summary>
    public Bounds Bounds => Mesh == null ? new Bounds(Transform.Position, default) : Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    // ----- per-renderer overrides -----

    public void SetColor(string name, Color value)
    {
        (overrides ??= new MaterialPropertyBlock()).SetColor(name, value);
        OnOverridesChanged();
    }

    public void SetFloat(string name, float value)
    {
        (overrides ??= new MaterialPropertyBlock()).SetFloat(name, value);
        OnOverridesChanged();
    }

    /// <summary>Replaces every override by the block's values (null or empty clears them).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty) overrides?.Clear();
        else (overrides ??= new MaterialPropertyBlock()).CopyFrom(block);
        OnOverridesChanged();
    }

    /// <summary>Copies the current overrides into <paramref name="into"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock into)
    {
        if (overrides == null) into.Clear();
        else into.CopyFrom(overrides);
    }

    public bool HasOverrides => overrides != null && !overrides.IsEmpty;

    public void ClearOverrides()
    {
        overrides?.Clear();
        OnOverridesChanged();
    }

    /// <summary>The colour drawn: the override, else the material's, else white.</summary>
    public Color GetColor(string name)
    {
        if (overrides != null && overrides.Store.TryGetColor(name, out var c)) return c;
        return SharedMaterial?.GetColor(name) ?? (name == Material.ColorProperty ? Color.White : Color.Clear);
    }

    /// <summary>The number drawn: the override, else the material's, else 0.</summary>
    public float GetFloat(string name)
    {
        if (overrides != null && overrides.Store.TryGetFloat(name, out var f)) return f;
        return SharedMaterial?.GetFloat(name) ?? 0f;
    }

    /// <summary>"_Color" as drawn, without a name lookup.</summary>
    public Color EffectiveColor =>
        overrides != null && overrides.Store.HasColor ? overrides.Store.ColorValue : SharedMaterial?.Color ?? Color.White;

    /// <summary>"_Factor" as drawn: 1 is opaque.</summary>
    public float EffectiveFactor =>
        overrides != null && overrides.Store.HasFactor ? overrides.Store.FactorValue : SharedMaterial?.Factor ?? 1f;

    /// <summary>"_Cutoff" as drawn.</summary>
    public float EffectiveCutoff =>
        overrides != null && overrides.Store.HasCutoff ? overrides.Store.CutoffValue : SharedMaterial?.Cutoff ?? 0f;

    private void OnOverridesChanged()
    {
        // A batched renderer shares one baked mesh with others: a per-renderer change means it
        // must be drawn on its own.
        batch?.Detach(this);
    }

    // ----- lifecycle -----

    protected override void OnEnable()
    {
        world = RenderWorld.Of(Scene);
        world.Add(this);
        batch?.MarkDirty(this);
    }

    protected override void OnDisable()
    {
        world?.Remove(this);
        // Still a member: it drops out of the merged mesh until it is enabled again.
        batch?.MarkDirty(this);
    }

    protected override void OnDestroy()
    {
        world?.Remove(this);
        batch?.Detach(this);
        batchRange?.Forget(this);
    }

    protected internal override void OnCloned(Component original)
    {
        var o = (MeshRenderer)original;
        if (o.overrides != null && !o.overrides.IsEmpty)
        {
            overrides = new MaterialPropertyBlock();
            overrides.CopyFrom(o.overrides);
        }
        // An instanced material stays the original's own: the copy gets its own instance.
        if (o.instance != null && ReferenceEquals(o.instance, o.SharedMaterial))
        {
            instance = new Material(o.instance);
            SharedMaterial = instance;
        }
    }
}
