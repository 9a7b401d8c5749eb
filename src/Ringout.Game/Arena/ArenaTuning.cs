/*
 * Holds the tunable numbers of the arena's item pools, bombs and shared effects, with a content
 * path for each of the three sets. Field initialisers give the values of a fresh instance, which
 * BombHandler falls back on when it is handed no bomb tuning. Each Validate checks ranges and
 * throws a ContentException naming a field at the first bad value it finds.
 */
using Ringout.Engine.Content;

namespace Ringout.Game.Arena;

/// <summary>The content-set values of one item pool.</summary>
public sealed class ItemPoolData : IValidatable
{
    public int MaxNumber = 1;
    public int SpwarnNumber = 1;
    public float SpwarnTime = 3f;
    public bool SpwarnResetRotation;
    public bool IsCustomSpwarnHeight;
    public float spwarnPointHeight = 3f;
    public bool IsForceSpwarn;
    public float randomRadius;

    /// <summary>Seconds before the first tick on common stages; negative switches the pool off.</summary>
    public float startupDelay;
    public bool InBonusCanSpwarn = true;
    public float InBonusSpwarnDelay;
    public int InBonusSpwarnCount;
    public float InBossSpwarnDelay;

    public void Validate()
    {
        if (MaxNumber < 1 || MaxNumber > 500) throw new ContentException(nameof(MaxNumber), "must lie in 1..500");
        if (SpwarnNumber < 0) throw new ContentException(nameof(SpwarnNumber), "must not be negative");
        // Written as a negated comparison so that NaN, which fails every comparison, is rejected
        // too.
        if (!(SpwarnTime > 0f)) throw new ContentException(nameof(SpwarnTime), "must be positive");
        if (InBonusSpwarnCount < 0) throw new ContentException(nameof(InBonusSpwarnCount), "must not be negative");
        ContentCheck.NotNegative(randomRadius, nameof(randomRadius));
        ContentCheck.Finite(spwarnPointHeight, nameof(spwarnPointHeight));
        // Only finiteness is checked, because a negative delay is a legal way to switch the pool
        // off.
        ContentCheck.Finite(startupDelay, nameof(startupDelay));
        ContentCheck.NotNegative(InBonusSpwarnDelay, nameof(InBonusSpwarnDelay));
        ContentCheck.NotNegative(InBossSpwarnDelay, nameof(InBossSpwarnDelay));
    }
}

/// <summary>The item manager's pools, from "arena/items.json".</summary>
public sealed class ItemTuningData : IValidatable
{
    public const string ContentPath = "arena/items.json";

    [ContentRequired] public ItemPoolData niku = new();
    [ContentRequired] public ItemPoolData kinoko = new();
    [ContentRequired] public ItemPoolData bomb = new();
    [ContentRequired] public ItemPoolData coin = new();

    public void Validate()
    {
        int rings = 0;
        // Adds up the coins of all bonus rings, since the coin pool must hold them together. Rings
        // of 8 and 12 would need a MaxNumber of at least 20; 19 would throw.
        foreach (var (count, _) in ItemManager.BonusCoinRings) rings += count;
        if (coin.MaxNumber < rings) throw new ContentException("coin.MaxNumber", $"a bonus stage lays {rings} coins");
    }
}

/// <summary>The values every bomb of the pool gets, from "arena/bombs.json".</summary>
public sealed class BombTuningData : IValidatable
{
    public const string ContentPath = "arena/bombs.json";

    public float triggerTime = 5f;
    /// <summary>
    /// BombHandler uses the radius for the blast sphere and twice the radius for the circle's
    /// scale, so 7 gives 14.
    /// </summary>
    public float radius = 7f;
    public float radiusInBonus = 8f;
    /// <summary>
    /// Impulse of the blast; the extra sideways push is this times AngleFactor60, about 57.7 at
    /// 100.
    /// </summary>
    public float power = 100f;
    public float upFactor = 3f;
    public bool isAttckedToTrigger;

    public void Validate()
    {
        // The fuse counts down only while its timer is above zero, so a bomb armed with 0 would
        // never burn down to its blast.
        if (!(triggerTime > 0f)) throw new ContentException(nameof(triggerTime), "must be positive");
        if (!(radius > 0f) || !(radiusInBonus > 0f)) throw new ContentException(nameof(radius), "must be positive");
        ContentCheck.NotNegative(power, nameof(power));
        ContentCheck.NotNegative(upFactor, nameof(upFactor));
    }
}

/// <summary>Pool sizes and burst counts of the shared effects, from "arena/effects.json".</summary>
public sealed class EffectTuningData : IValidatable
{
    public const string ContentPath = "arena/effects.json";

    public int dropPlayerNumber = 4;
    public int dropItemNumber = 6;
    public int paperEmitMin = 250;
    public int paperEmitMax = 300;
    public int smokeEmit = 15;

    public void Validate()
    {
        if (dropPlayerNumber < 1 || dropItemNumber < 1) throw new ContentException(nameof(dropPlayerNumber), "pools hold at least one splash");
        // The bounds must differ: 250 and 300 pass, 300 and 300 throw.
        if (paperEmitMax <= paperEmitMin) throw new ContentException(nameof(paperEmitMax), "must be above paperEmitMin");
        ContentCheck.AtLeast(paperEmitMin, 0, nameof(paperEmitMin));
        ContentCheck.AtLeast(smokeEmit, 0, nameof(smokeEmit));
    }
}
