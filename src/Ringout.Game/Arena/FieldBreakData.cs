using System.Numerics;
using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Game.Arena;

/// <summary>Which tiles a field breaks first.</summary>
public enum FieldBreakOrderKind
{
    /// <summary>The tiles as the field lists them (row by row).</summary>
    Scene,

    /// <summary>The outer ring first, going round it, then the next ring in: the floor shrinks.</summary>
    RimInward,

    /// <summary>A fixed shuffle of all the tiles: holes open anywhere.</summary>
    Scatter,
}

/// <summary>
/// How a breakable field falls apart, as the content sets it: the schedule of the breaks, the
/// look of a breaking tile and its motion, and the flowers on its grass.
/// </summary>
public sealed class FieldBreakData : IValidatable
{
    // ----- the schedule -----

    /// <summary>Seconds of live play before the first break.</summary>
    public float delayTimeInterval = 1f;

    /// <summary>Seconds between breaks, scaled by <see cref="nextAnimCurveDown"/>.</summary>
    public float nextTimeInterval = 1f;

    /// <summary>Interval factor over the round's share of breaks done (0..1).</summary>
    public AnimationCurve nextAnimCurveDown = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Breaks per round.</summary>
    public int breakCount = 1;

    public FieldBreakOrderKind order = FieldBreakOrderKind.Scene;

    /// <summary>Tile indices in break order; when set, they replace <see cref="order"/>.</summary>
    public int[] breakOrder = [];

    /// <summary>Seed of the <see cref="FieldBreakOrderKind.Scatter"/> shuffle.</summary>
    public int orderSeed = 1;

    /// <summary>Each round starts at a random place in the order, going either way.</summary>
    public bool canRandomStartIndex;

    // ----- a breaking tile -----

    /// <summary>Untinted tone of a tile (white keeps the field's own tones).</summary>
    public Color baseColor = Color.White;

    /// <summary>Tint of a tile about to break.</summary>
    public Color blinkColor = Color.Red;

    public float blinkTimeInterval = 0.2f;
    public int blinkCount = 4;
    public float shakeTimeInterval = 1f;

    /// <summary>Weight of the shake across the floor (x and z; height is never shaken).</summary>
    public Vector3 DefaultPosInfluence = new(0.02f, 0f, 0.02f);
    public Vector3 DefaultRotInfluence;

    public float sinkTimeInterval = 1f;

    /// <summary>How far a tile drops at curve value 1.</summary>
    public float sinkHeight = 1f;
    public AnimationCurve sinkAnimCurveUp = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Every n-th tile of the order rises into a looping motion instead of sinking (0: none).</summary>
    public int riseEvery;
    public float riseTimeFactor = 1f;
    public AnimationCurve riseAnimCurveLoop = AnimationCurve.Constant(0f, 1f, 0f);

    // ----- grass and flowers -----

    /// <summary>Spots on each tile's grass: where its flowers grow and where items and safe points land.
    /// 0 leaves a tile with its centre as its only point (and no flowers).</summary>
    public int grassSpots;

    /// <summary>Flowers a tile can hold.</summary>
    public int flowers;

    /// <summary>Petal colours; each tile picks one.</summary>
    public Color[] flowerColors = [];

    public void Validate()
    {
        if (!(delayTimeInterval >= 0f)) throw new ContentException(nameof(delayTimeInterval), "must not be negative");
        if (!(nextTimeInterval >= 0f)) throw new ContentException(nameof(nextTimeInterval), "must not be negative");
        if (breakCount < 0) throw new ContentException(nameof(breakCount), "must not be negative");
        foreach (int i in breakOrder)
            if (i < 0) throw new ContentException(nameof(breakOrder), "tile indices are 0 or more");
        if (!(blinkTimeInterval >= 0f) || blinkCount < 0) throw new ContentException(nameof(blinkTimeInterval), "blinks must not be negative");
        if (!(shakeTimeInterval >= 0f)) throw new ContentException(nameof(shakeTimeInterval), "must not be negative");
        if (!(sinkTimeInterval >= 0f)) throw new ContentException(nameof(sinkTimeInterval), "must not be negative");
        if (!float.IsFinite(sinkHeight)) throw new ContentException(nameof(sinkHeight), "must be a number");
        if (riseEvery < 0) throw new ContentException(nameof(riseEvery), "must not be negative");
        if (!(riseTimeFactor > 0f)) throw new ContentException(nameof(riseTimeFactor), "must be positive");
        if (grassSpots < 0 || grassSpots > 32) throw new ContentException(nameof(grassSpots), "must lie in 0..32");
        if (flowers < 0 || flowers > 8) throw new ContentException(nameof(flowers), "must lie in 0..8");
        if (flowers > 0 && flowerColors.Length == 0) throw new ContentException(nameof(flowerColors), "flowers need at least one colour");
        if (flowers > 0 && grassSpots < 2) throw new ContentException(nameof(grassSpots), "flowers grow on grass spots: at least two");
    }
}
