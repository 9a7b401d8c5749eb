using System.Numerics;
using Ringout.Engine.Core;

namespace Ringout.Engine.Rendering;

/// <summary>
/// Named colour and number values. The three the lit shader reads ("_Color", "_Factor",
/// "_Cutoff") sit in fields so drawing never looks them up by name; any other name is kept
/// too, so game code can set what it likes without a failure.
/// </summary>
internal sealed class PropertyStore
{
    [Flags]
    private enum Known { None = 0, Color = 1, Factor = 2, Cutoff = 4 }

    private Known set;
    private Color color = Color.White;
    private float factor = 1f;
    private float cutoff;
    private Dictionary<string, Color>? colors;
    private Dictionary<string, float>? floats;

    public bool IsEmpty => set == Known.None && (colors == null || colors.Count == 0) && (floats == null || floats.Count == 0);

    public void SetColor(string name, Color value)
    {
        if (name == Material.ColorProperty) { color = value; set |= Known.Color; return; }
        (colors ??= new Dictionary<string, Color>(StringComparer.Ordinal))[name] = value;
    }

    public void SetFloat(string name, float value)
    {
        if (name == Material.FactorProperty) { factor = value; set |= Known.Factor; return; }
        if (name == Material.CutoffProperty) { cutoff = value; set |= Known.Cutoff; return; }
        (floats ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
    }

    public bool TryGetColor(string name, out Color value)
    {
        if (name == Material.ColorProperty)
        {
            value = color;
            return (set & Known.Color) != 0;
        }
        value = default;
        return colors != null && colors.TryGetValue(name, out value);
    }

    public bool TryGetFloat(string name, out float value)
    {
        if (name == Material.FactorProperty) { value = factor; return (set & Known.Factor) != 0; }
        if (name == Material.CutoffProperty) { value = cutoff; return (set & Known.Cutoff) != 0; }
        value = 0f;
        return floats != null && floats.TryGetValue(name, out value);
    }

    public bool HasColor => (set & Known.Color) != 0;
    public bool HasFactor => (set & Known.Factor) != 0;
    public bool HasCutoff => (set & Known.Cutoff) != 0;
    public Color ColorValue => color;
    public float FactorValue => factor;
    public float CutoffValue => cutoff;

    public void Clear()
    {
        set = Known.None;
        color = Color.White;
        factor = 1f;
        cutoff = 0f;
        colors?.Clear();
        floats?.Clear();
    }

    public void CopyFrom(PropertyStore other)
    {
        set = other.set;
        color = other.color;
        factor = other.factor;
        cutoff = other.cutoff;
        colors = other.colors is { Count: > 0 } ? new Dictionary<string, Color>(other.colors, StringComparer.Ordinal) : null;
        floats = other.floats is { Count: > 0 } ? new Dictionary<string, float>(other.floats, StringComparer.Ordinal) : null;
    }
}

/// <summary>
/// How a mesh is shaded: its colour ("_Color", times the mesh's vertex colours and the optional
/// <see cref="Texture"/>), its opacity ("_Factor": 1 opaque, 0.5 the see-through dither of an
/// invincible character; drawn as a dithered fade), a flash toward white ("_Flash", 0..1) and a
/// dissolve ("_Cutoff", 0 whole .. 1 gone); a colour alpha below 1 fades the mesh out too. Materials are shared by every renderer that uses them; to change one
/// renderer only, use the renderer's overrides (<see cref="MeshRenderer.SetColor"/>) or its own
/// instance (<see cref="MeshRenderer.Material"/>).
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string FactorProperty = "_Factor";
    public const string FlashProperty = "_Flash";
    public const string CutoffProperty = "_Cutoff";

    private readonly PropertyStore props = new();
    private TextureData? texture;
    private Vector2 textureScale = Vector2.One;
    private Vector2 textureOffset;

    public Material(string name = "Material") => Name = name;

    public Material(Color color, string name = "Material") : this(name) => Color = color;

    /// <summary>A copy with the same values, changed independently from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        props.CopyFrom(source.props);
        texture = source.texture;
        textureScale = source.textureScale;
        textureOffset = source.textureOffset;
        Version = source.Version;
    }

    public string Name { get; set; }

    /// <summary>Increases on every change, so baked copies know when to refresh.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => props.ColorValue;
        set => SetColor(ColorProperty, value);
    }

    public float Factor
    {
        get => props.FactorValue;
        set => SetFloat(FactorProperty, value);
    }

    public float Cutoff
    {
        get => props.CutoffValue;
        set => SetFloat(CutoffProperty, value);
    }

    /// <summary>A picture multiplied into the colour, read at the mesh's UVs times
    /// <see cref="TextureScale"/> plus <see cref="TextureOffset"/>; null draws the colour alone.
    /// Shared like the rest of the material: every tile of a floor tone changes with it.</summary>
    public TextureData? Texture
    {
        get => texture;
        set
        {
            texture = value;
            Version++;
        }
    }

    /// <summary>Repeats of the texture across the UVs' 0..1 (tiling).</summary>
    public Vector2 TextureScale
    {
        get => textureScale;
        set
        {
            textureScale = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.One;
            Version++;
        }
    }

    public Vector2 TextureOffset
    {
        get => textureOffset;
        set
        {
            textureOffset = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
            Version++;
        }
    }

    public void SetColor(string name, Color value)
    {
        props.SetColor(name, value);
        Version++;
    }

    public void SetFloat(string name, float value)
    {
        props.SetFloat(name, value);
        Version++;
    }

    /// <summary>The colour of <paramref name="name"/>; white for "_Color" and clear for anything unset.</summary>
    public Color GetColor(string name)
    {
        if (props.TryGetColor(name, out var c)) return c;
        return name == ColorProperty ? Color.White : Color.Clear;
    }

    /// <summary>The number of <paramref name="name"/>; 0 when unset.</summary>
    public float GetFloat(string name) => props.TryGetFloat(name, out var f) ? f : 0f;

    public bool HasProperty(string name) =>
        name is ColorProperty or FactorProperty or CutoffProperty || props.TryGetColor(name, out _) || props.TryGetFloat(name, out _);

    public override string ToString() => Name;
}

/// <summary>
/// Per-renderer values that win over the shared material's, leaving the material untouched:
/// many renderers can share one material and still flash or fade one by one.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly PropertyStore Store = new();

    public bool IsEmpty => Store.IsEmpty;

    public void SetColor(string name, Color value) => Store.SetColor(name, value);

    public void SetFloat(string name, float value) => Store.SetFloat(name, value);

    public Color GetColor(string name) => Store.TryGetColor(name, out var c) ? c : Color.Clear;

    public float GetFloat(string name) => Store.TryGetFloat(name, out var f) ? f : 0f;

    public bool HasColor(string name) => Store.TryGetColor(name, out _);

    public bool HasFloat(string name) => Store.TryGetFloat(name, out _);

    public void Clear() => Store.Clear();

    public void CopyFrom(MaterialPropertyBlock other) => Store.CopyFrom(other.Store);
}
