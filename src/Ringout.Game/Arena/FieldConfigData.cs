using System.Numerics;
using System.Text.Json.Serialization;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;

namespace Ringout.Game.Arena;

/// <summary>One look of a field: the floor's texture, the ground's, their tiling and whether it snows.</summary>
public sealed class FieldConfigData
{
    public FieldTexture? field;
    public Vector2 fieldScale = Vector2.One;
    public FieldTexture? ground;
    public Vector2 groundScale = Vector2.One;
    public bool UseEffectSnow;
}

/// <summary>One row of the colour table: the sun's colour and the sky's.</summary>
public sealed class TwoColors
{
    [JsonConverter(typeof(ColorJsonConverter))] public Color lightColor = Color.White;
    [JsonConverter(typeof(ColorJsonConverter))] public Color skyboxColor = new(0.74f, 0.88f, 1f);
}
