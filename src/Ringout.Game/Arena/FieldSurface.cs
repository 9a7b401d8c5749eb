using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Core;
using Ringout.Engine.Rendering;

namespace Ringout.Game.Arena;

/// <summary>
/// The shared materials a field's floor is drawn with: the two alternating tile tones first, then
/// the ground under them. A texture set is applied here; every tile that uses a material changes
/// with it: its tones as the materials' colours and its picture as their texture, repeated
/// <c>scale</c> times across each tile.
/// </summary>
public sealed class FieldSurface : Component
{
    /// <summary>0: tiles of the first tone, 1: tiles of the second tone, 2: the ground.</summary>
    private Material[] materials = [];

    /// <summary>Hands the surface its materials (the two tile tones, then the soil); called once by the builder.</summary>
    public void Init(Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(materials);
        this.materials = materials;
    }

    public FieldTexture? MainTexture { get; private set; }
    public Vector2 MainTextureScale { get; private set; } = Vector2.One;
    public FieldTexture? GroundTexture { get; private set; }
    public Vector2 GroundTextureScale { get; private set; } = Vector2.One;

    /// <summary>The floor texture goes to the two tile materials.</summary>
    public void SetFloor(FieldTexture texture, Vector2 scale)
    {
        MainTexture = texture;
        MainTextureScale = scale;
        if (materials.Length > 0) Apply(materials[0], texture.baseColor, texture, scale);
        if (materials.Length > 1) Apply(materials[1], texture.altColor, texture, scale);
    }

    /// <summary>The ground texture goes to the third material, when the field has one.</summary>
    public bool SetGround(FieldTexture texture, Vector2 scale)
    {
        if (materials.Length < 3) return false;
        GroundTexture = texture;
        GroundTextureScale = scale;
        Apply(materials[2], texture.baseColor, texture, scale);
        return true;
    }

    private static void Apply(Material m, Color tone, FieldTexture texture, Vector2 scale)
    {
        m.Color = tone;
        m.Texture = texture.Texture;
        m.TextureScale = scale;
        m.TextureOffset = Vector2.Zero;
    }
}
