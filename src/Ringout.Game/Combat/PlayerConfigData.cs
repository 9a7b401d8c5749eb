using Ringout.Engine.Animation;
using Ringout.Engine.Content;

namespace Ringout.Game.Combat;

/// <summary>
/// The one tuning asset of every combatant, the player's and the computer's alike, and the
/// formulas that turn tail level and body scale into speed, mass, push strength, tempo and reach.
/// </summary>
public sealed class PlayerConfigData : IValidatable
{
    public const string ContentPath = "combat/player_config.json";

    public static PlayerConfigData Load(string path = ContentPath) => ContentLoader.Load<PlayerConfigData>(path);

    /// <summary>The values the formulas divide by or count with must make sense.</summary>
    public void Validate()
    {
        if (!(ScaleMax > 1f)) throw new ContentException(nameof(ScaleMax), "must be above 1 (speed falls off between 1 and it)");
        if (!(ScaleMin <= 1f) || !(ScaleMin > 0f)) throw new ContentException(nameof(ScaleMin), "must lie in (0, 1]");
        if (MaxLevel < 1) throw new ContentException(nameof(MaxLevel), "must be 1 or more");
        if (!(AttackTimeInterval > 0f)) throw new ContentException(nameof(AttackTimeInterval), "must be above 0");
        if (MaxPlayers < 1) throw new ContentException(nameof(MaxPlayers), "must be 1 or more");
        if (!(DropHeight < ItemSpwarnHeight)) throw new ContentException(nameof(DropHeight), "must lie below ItemSpwarnHeight");
    }

    public float SpeedMinFactor { get; init; } = 0.7f;
    public float SpeedMaxFactor { get; init; } = 1.3f;
    public float MassMinFactor { get; init; } = 0.6f;
    public float MassMaxFactor { get; init; } = 2.5f;
    public float AttackMinFactor { get; init; } = 0.7f;
    public float AttackMaxFactor { get; init; } = 2f;
    public float PlayerExtraForce { get; init; }
    public float ItemMassNiku { get; init; } = 0.3f;
    public float ItemMassGiantNiku { get; init; } = 1f;
    public float ItemMassBomb { get; init; } = 1f;
    public float ItemMassKinoko { get; init; } = 0.3f;
    public float AllItemFactor { get; init; } = 0.3f;
    public float SpeedBase { get; init; } = 5f;
    public float Acceleration { get; init; } = 20f;
    public float BaseOffset { get; init; }
    public float ForceMax { get; init; } = 30f;
    public float ForceBase { get; init; } = 8f;
    public float ForceStep { get; init; } = 1f;
    public float Mass { get; init; } = 1f;
    public float Drag { get; init; } = 1f;
    public float AngularDrag { get; init; } = 1f;
    public float MaxAngularVelocity { get; init; } = 20f;
    public float AirForwardFactor { get; init; }
    public float TailBase { get; init; } = 1f;
    public float TailStep { get; init; } = 0.3f;
    public float TailUnitScale { get; init; } = 1f;
    public AnimationCurve AttackSpeedFactor { get; init; } = AnimationCurve.Linear(0, 1, 1, 1);
    public float AttackTimeInterval { get; init; } = 0.5f;
    public float AttackAngle { get; init; } = 360f;
    public float ScaleOneStep { get; init; } = 0.1f;
    public float ScaleMin { get; init; } = 0.6f;
    public float ScaleMax { get; init; } = 2f;
    public int GiantNikuScaleStep { get; init; } = 2;
    public float GiantNikuScale { get; init; } = 2f;
    public float GiantNikuPercent { get; init; } = 10f;
    public float KinokoDownScale { get; init; } = 0.7f;
    public float MinDownScale { get; init; } = 0.5f;
    public string[] RankNames { get; init; } = [];
    public string[] ExtraContents { get; init; } = [];
    public RankExtraContent[] NextRankContents { get; init; } = [];
    public int MaxLevel { get; init; } = 10;
    public int MaxPlayers { get; init; } = 8;
    public float DropHeight { get; init; } = -5f;
    public float ItemSpwarnHeight { get; init; } = 5f;
    public float ItemRandomRadius { get; init; } = 5f;
    public float PlayerLostCtrlHeight { get; init; } = -0.5f;
    public float LifeSaverTriggerHeight { get; init; }
    public int ExtraTail { get; init; } = 3;
    public float InvincibleTimeInterval { get; init; } = 3f;
    public AnimationCurve InvincibleBlinkAnim { get; init; } = AnimationCurve.Constant(0, 1, 1);

    /// <summary>Movement speed for a body scale: big bodies are slower, small ones faster.</summary>
    public float GetSpeed(float scale)
    {
        if (scale > 1f)
            return SpeedBase * Math.Clamp(1f - (scale - 1f) * (1f - SpeedMinFactor) / (ScaleMax - 1f), SpeedMinFactor, 1f);
        if (scale < 1f)
            return SpeedBase * Math.Clamp(1f + (1f - scale) * (SpeedMaxFactor - 1f) / (1f - ScaleMin), 1f, SpeedMaxFactor);
        return SpeedBase;
    }

    public float GetMass(float scale) => Math.Clamp(scale, MassMinFactor, MassMaxFactor) * Mass;

    public float GetAttackFactor(float scale) => Math.Clamp(scale, AttackMinFactor, AttackMaxFactor);

    /// <summary>Body scale for a step count; the count has no upper bound, the scale stops at the maximum.</summary>
    public float GetScale(int scaleStep) => Math.Clamp(ScaleMin + ScaleOneStep * scaleStep, ScaleMin, ScaleMax);

    public float GetDownScale(float val) => Math.Clamp(KinokoDownScale * val, MinDownScale, ScaleMax);

    /// <summary>Tail length, which is also the attack reach.</summary>
    public float GetTailLength(int level) => TailBase + TailStep * (level - 1);

    public float GetForceFactor(int level, float scale) =>
        Math.Clamp((ForceBase + ForceStep * (level - 1)) * Math.Clamp(scale, AttackMinFactor, AttackMaxFactor), 0f, ForceMax);

    public float GetAttackSpeedFactor(int level, int scaleStep) =>
        AttackSpeedFactor.Evaluate(Math.Clamp((level + scaleStep - 1) / (float)MaxLevel, 0f, 1f));

    public bool GetInvincibleBlinkShow(float dt) => InvincibleBlinkAnim.Evaluate(dt) >= 1f;

    /// <summary>A rank's display name: its translation when one exists as text, else the asset's own.</summary>
    public string GetRankName(PhraseTable phrases, int inx)
    {
        if (phrases.TryGet($"RANK_{inx + 1}", out var text)) return text;
        return inx >= 0 && inx < RankNames.Length ? RankNames[inx] : string.Empty;
    }

    /// <summary>The text of the bonus granted when rank <paramref name="nextRankIndex"/> + 1 is reached.</summary>
    public string GetNextRankContent(PhraseTable phrases, int nextRankIndex)
    {
        if (nextRankIndex < 0 || nextRankIndex >= NextRankContents.Length) return string.Empty;
        int c = (int)NextRankContents[nextRankIndex];
        if (phrases.TryGet($"NEXT_RANK_CONTENT_{c}", out var text)) return text;
        return c >= 0 && c < ExtraContents.Length ? ExtraContents[c] : string.Empty;
    }

    /// <summary>Extra tail levels earned by the rank-ups up to <paramref name="rankInx"/>.</summary>
    public int GetExtraTailLength(int rankInx) => CountContents(rankInx, RankExtraContent.TailLengthAdd1);

    /// <summary>Extra attack power in percent earned by the rank-ups up to <paramref name="rankInx"/>.</summary>
    public int GetExtraAttackPower(int rankInx) => 5 * CountContents(rankInx, RankExtraContent.AttackPowerAdd5);

    private int CountContents(int rankInx, RankExtraContent kind)
    {
        int n = 0;
        int end = Math.Min(rankInx, NextRankContents.Length);
        for (int i = 0; i < end; i++)
            if (NextRankContents[i] == kind) n++;
        return n;
    }
}
