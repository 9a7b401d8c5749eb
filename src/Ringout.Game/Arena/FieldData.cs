using System.Numerics;
using System.Text.Json.Serialization;
using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Game.Arena;

/// <summary>Outlines a floor can be laid in.</summary>
public enum FieldShapeKind
{
    /// <summary>A round floor.</summary>
    Disc,

    /// <summary>A round floor with a round hole in the middle.</summary>
    Ring,

    /// <summary>Round leaves around the centre (<see cref="FieldShapeData.petals"/> of them).</summary>
    Clover,

    /// <summary>A six-sided floor.</summary>
    Hexagon,
}

/// <summary>How a field's floor is laid: which grid cells hold a tile.</summary>
public sealed class FieldShapeData : IValidatable
{
    public FieldShapeKind kind;

    /// <summary>Outer radius (for a hexagon, centre to corner).</summary>
    public float radius = 10f;

    /// <summary>Radius of the hole in the middle (Ring; 0 for none).</summary>
    public float holeRadius;

    /// <summary>Leaves of a clover.</summary>
    public int petals = 4;

    /// <summary>How deep the notches between the leaves cut, 0..1 of the radius.</summary>
    public float petalDepth = 0.35f;

    /// <summary>Turn of the outline in degrees (the grid stays put).</summary>
    public float rotation;

    /// <summary>Edge length of a square tile.</summary>
    public float tileSize = 2f;

    /// <summary>Whether a tile with its centre at (x, z) belongs to the floor.</summary>
    public bool Contains(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        if (holeRadius > 0f && r < holeRadius) return false;
        float a = MathF.Atan2(x, z) - rotation * (MathF.PI / 180f);
        switch (kind)
        {
            case FieldShapeKind.Clover:
                {
                    float leaf = MathF.Abs(MathF.Cos(petals * 0.5f * a));
                    return r <= radius * (1f - petalDepth + petalDepth * leaf);
                }
            case FieldShapeKind.Hexagon:
                {
                    // Distance to the nearest of the six sides against the apothem.
                    float apothem = radius * 0.8660254f;
                    for (int k = 0; k < 3; k++)
                    {
                        float n = a - k * MathF.PI / 3f;
                        if (MathF.Abs(r * MathF.Cos(n)) > apothem) return false;
                    }
                    return true;
                }
            default:
                return r <= radius;
        }
    }

    public void Validate()
    {
        if (!(tileSize > 0.5f)) throw new ContentException("tileSize", "must be more than 0.5");
        if (!(radius > tileSize)) throw new ContentException("radius", "must be more than one tile");
        if (holeRadius < 0f || holeRadius >= radius) throw new ContentException("holeRadius", "must lie in [0, radius)");
        if (kind == FieldShapeKind.Clover && petals < 2) throw new ContentException("petals", "a clover needs at least two leaves");
    }
}

/// <summary>A field as the content describes it; the arena factory builds the scene objects from it.</summary>
public sealed class FieldData : IValidatable
{
    /// <summary>The field's object name, also its name in the stage statistics.</summary>
    [ContentRequired] public string name = "";

    [ContentRequired] public FieldShapeData shape = new();

    /// <summary>Depth of the soil under the rim; the middle hangs deeper, like a floating island.</summary>
    public float soilDepth = 0.8f;
    public float soilBulge = 2.4f;

    /// <summary>Little tufts on some tiles (grassy floors); stone and sand floors go without.</summary>
    public bool tufts = true;

    public bool UseRingPosition;
    public bool UseCenterPlayer;
    public float RingRadius = 5f;
    public int[] angles = [0];

    /// <summary>Marker points as [x, z] pairs on the floor (before the field is turned).</summary>
    [ContentRequired] public float[][] playerSpawnPoints = [];
    [ContentRequired] public float[][] itemSpawnPoints = [];
    [ContentRequired] public float[][] bombSpawnPoints = [];

    [ContentRequired] public FieldConfigData[] configs = [];

    /// <summary>Tiles are handled as a whole each round (markers spread over them, safe points on
    /// them) and may break away during play, as <see cref="breaking"/> sets.</summary>
    public bool breakable;

    /// <summary>How the floor of a breakable field falls apart; without it, a quarter of the tiles
    /// go in scene order with the default look.</summary>
    public FieldBreakData? breaking;

    /// <summary>Height above the floor at which combatants are put at their markers.</summary>
    public float playerSpawnHeight = 1f;

    public void Validate()
    {
        if (configs.Length == 0) throw new ContentException("configs", "a field needs at least one texture set");
        foreach (var c in configs)
            if (c.field == null) throw new ContentException("configs", "every texture set needs its floor texture");
        CheckPoints(playerSpawnPoints, "playerSpawnPoints");
        CheckPoints(itemSpawnPoints, "itemSpawnPoints");
        CheckPoints(bombSpawnPoints, "bombSpawnPoints");
    }

    private static void CheckPoints(float[][] points, string field)
    {
        foreach (var p in points)
            if (p == null || p.Length != 2) throw new ContentException(field, "points are [x, z] pairs");
    }

    public static Vector3 Point(float[] xz, float y = 0f) => new(xz[0], y, xz[1]);
}

/// <summary>The fields of the game in their three sets, and the colour table they share.</summary>
public sealed class FieldSetData : IValidatable
{
    public const string ContentPath = "fields/fields.json";

    [ContentRequired] public string[] stages = [];
    [ContentRequired] public string[] bossStages = [];
    [ContentRequired] public string[] bonusStages = [];
    [ContentRequired] public TwoColors[] colorTable = [];

    /// <summary>Weight in percent of each colour row for the random choice; one per row.</summary>
    [ContentRequired] public int[] colorPercent = [];

    public IEnumerable<string> AllFields => stages.Concat(bossStages).Concat(bonusStages).Distinct();

    public static string PathOf(string field) => "fields/" + field + ".json";

    public void Validate()
    {
        if (stages.Length == 0) throw new ContentException("stages", "the game needs at least one common field");
        if (colorTable.Length == 0) throw new ContentException("colorTable", "needs at least one row");
        if (colorPercent.Length != colorTable.Length) throw new ContentException("colorPercent", "needs one weight per colour row");
        if (colorPercent.Sum() != 100) throw new ContentException("colorPercent", "weights must add up to 100");
    }
}
