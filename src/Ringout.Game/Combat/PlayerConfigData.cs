/*
 * Turns tuning numbers read from a content file into the values combat works with.
 * PlayerController takes the roster's instance in Initialize and ApplyConfig, then asks it for
 * push strength in ApplyForce, swing tempo in HandleAttack and the blink phase in OnUpdate. The
 * formulas compute from their arguments and init-only properties and store nothing, so one
 * instance can serve the whole roster. They divide and clamp without rechecking the table, which
 * makes the bounds in Validate their precondition. The rank methods read NextRankContents in two
 * ways: as banner text for a single rank-up and as bonuses summed over the rank-ups so far.
 */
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

    /// <summary>
    /// Every value a formula divides by, clamps with or counts with is checked here, so a bad table
    /// stops the load with its field named instead of throwing (or giving NaN speeds) at the first hit.
    /// </summary>
    public void Validate()
    {
        // GetSpeed clamps between this factor and 1, and Math.Clamp throws when its lower bound
        // exceeds its upper one. The minimum and maximum pairs below are ordered for the same
        // reason.
        ContentCheck.Fraction(SpeedMinFactor, nameof(SpeedMinFactor));
        ContentCheck.AtLeast(SpeedMaxFactor, 1f, nameof(SpeedMaxFactor));
        ContentCheck.Positive(MassMinFactor, nameof(MassMinFactor));
        ContentCheck.AtLeast(MassMaxFactor, MassMinFactor, nameof(MassMaxFactor));
        ContentCheck.Positive(AttackMinFactor, nameof(AttackMinFactor));
        ContentCheck.AtLeast(AttackMaxFactor, AttackMinFactor, nameof(AttackMaxFactor));
        ContentCheck.NotNegative(PlayerExtraForce, nameof(PlayerExtraForce));
        ContentCheck.Positive(ItemMassNiku, nameof(ItemMassNiku));
        ContentCheck.Positive(ItemMassGiantNiku, nameof(ItemMassGiantNiku));
        ContentCheck.Positive(ItemMassBomb, nameof(ItemMassBomb));
        ContentCheck.Positive(ItemMassKinoko, nameof(ItemMassKinoko));
        ContentCheck.NotNegative(AllItemFactor, nameof(AllItemFactor));
        ContentCheck.Positive(SpeedBase, nameof(SpeedBase));
        ContentCheck.Positive(Acceleration, nameof(Acceleration));
        ContentCheck.Finite(BaseOffset, nameof(BaseOffset));
        ContentCheck.Positive(ForceMax, nameof(ForceMax));
        ContentCheck.NotNegative(ForceBase, nameof(ForceBase));
        ContentCheck.NotNegative(ForceStep, nameof(ForceStep));
        ContentCheck.Positive(Mass, nameof(Mass));
        ContentCheck.NotNegative(Drag, nameof(Drag));
        ContentCheck.NotNegative(AngularDrag, nameof(AngularDrag));
        ContentCheck.Positive(MaxAngularVelocity, nameof(MaxAngularVelocity));
        ContentCheck.NotNegative(AirForwardFactor, nameof(AirForwardFactor));
        ContentCheck.Positive(TailBase, nameof(TailBase));
        ContentCheck.NotNegative(TailStep, nameof(TailStep));
        ContentCheck.Positive(TailUnitScale, nameof(TailUnitScale));
        // HandleAttack divides by this interval to get the spin rate.
        ContentCheck.Positive(AttackTimeInterval, nameof(AttackTimeInterval));
        ContentCheck.Positive(AttackAngle, nameof(AttackAngle));
        ContentCheck.NotNegative(ScaleOneStep, nameof(ScaleOneStep));
        // Together with the next check this keeps ScaleMin below ScaleMax, the order GetScale's
        // clamp needs.
        ContentCheck.Fraction(ScaleMin, nameof(ScaleMin));
        // The negated comparison also catches NaN, which fails every ordering test; infinity
        // passes it and needs the second test. GetSpeed divides by ScaleMax - 1, so exactly 1 must
        // be refused too.
        if (!(ScaleMax > 1f) || !float.IsFinite(ScaleMax))
            throw new ContentException(nameof(ScaleMax), "must be above 1 (speed falls off between 1 and it)");
        ContentCheck.AtLeast(GiantNikuScaleStep, 0, nameof(GiantNikuScaleStep));
        ContentCheck.Positive(GiantNikuScale, nameof(GiantNikuScale));
        ContentCheck.InRange(GiantNikuPercent, 0f, 100f, nameof(GiantNikuPercent));
        ContentCheck.Positive(KinokoDownScale, nameof(KinokoDownScale));
        ContentCheck.Positive(MinDownScale, nameof(MinDownScale));
        ContentCheck.InRange(MinDownScale, 0f, ScaleMax, nameof(MinDownScale));
        ContentCheck.AtLeast(MaxLevel, 1, nameof(MaxLevel));
        ContentCheck.AtLeast(MaxPlayers, 1, nameof(MaxPlayers));
        ContentCheck.Finite(DropHeight, nameof(DropHeight));
        ContentCheck.Finite(ItemSpwarnHeight, nameof(ItemSpwarnHeight));
        // A combatant at or below DropHeight is out, and ComeBackStage drops the returning player
        // in at ItemSpwarnHeight. With the two reversed or equal, the player would ring out again
        // at once. NaN is refused as well.
        if (!(DropHeight < ItemSpwarnHeight)) throw new ContentException(nameof(DropHeight), "must lie below ItemSpwarnHeight");
        ContentCheck.NotNegative(ItemRandomRadius, nameof(ItemRandomRadius));
        ContentCheck.Finite(PlayerLostCtrlHeight, nameof(PlayerLostCtrlHeight));
        ContentCheck.Finite(LifeSaverTriggerHeight, nameof(LifeSaverTriggerHeight));
        ContentCheck.AtLeast(ExtraTail, 0, nameof(ExtraTail));
        ContentCheck.NotNegative(InvincibleTimeInterval, nameof(InvincibleTimeInterval));
        if (AttackSpeedFactor == null) throw new ContentException(nameof(AttackSpeedFactor), "is missing");
        if (InvincibleBlinkAnim == null) throw new ContentException(nameof(InvincibleBlinkAnim), "is missing");
        // An empty list passes and simply means that ranks grant no bonus.
        for (int i = 0; i < NextRankContents.Length; i++)
            if (!Enum.IsDefined(NextRankContents[i]))
                throw new ContentException($"{nameof(NextRankContents)}[{i}]", "is not a known rank bonus");
    }

    [ContentRequired] public float SpeedMinFactor { get; init; } = 0.7f;
    [ContentRequired] public float SpeedMaxFactor { get; init; } = 1.25f;
    [ContentRequired] public float MassMinFactor { get; init; } = 0.7f;
    [ContentRequired] public float MassMaxFactor { get; init; } = 2.2f;
    [ContentRequired] public float AttackMinFactor { get; init; } = 0.8f;
    [ContentRequired] public float AttackMaxFactor { get; init; } = 1.8f;
    /// <summary>
    /// ApplyForce adds this after GetForceFactor has capped the strength, so the player's pushes
    /// can exceed ForceMax.
    /// </summary>
    [ContentRequired] public float PlayerExtraForce { get; init; }
    [ContentRequired] public float ItemMassNiku { get; init; } = 0.3f;
    [ContentRequired] public float ItemMassGiantNiku { get; init; } = 0.8f;
    [ContentRequired] public float ItemMassBomb { get; init; } = 1f;
    [ContentRequired] public float ItemMassKinoko { get; init; } = 0.3f;
    /// <summary>
    /// Scales the impulse a swing gives to bombs and items. PlayerController copies it in
    /// Initialize, so a different table takes effect there only from the next set-up.
    /// </summary>
    [ContentRequired] public float AllItemFactor { get; init; } = 0.6f;
    [ContentRequired] public float SpeedBase { get; init; } = 5f;
    [ContentRequired] public float Acceleration { get; init; } = 24f;
    [ContentRequired] public float BaseOffset { get; init; }
    [ContentRequired] public float ForceMax { get; init; } = 13f;
    [ContentRequired] public float ForceBase { get; init; } = 4.8f;
    [ContentRequired] public float ForceStep { get; init; } = 0.55f;
    [ContentRequired] public float Mass { get; init; } = 1f;
    [ContentRequired] public float Drag { get; init; } = 1f;
    [ContentRequired] public float AngularDrag { get; init; } = 0.5f;
    [ContentRequired] public float MaxAngularVelocity { get; init; } = 30f;
    /// <summary>
    /// Added along the facing as a velocity change in each physics step while the player falls,
    /// without scaling by step length; 0 turns the drift off.
    /// </summary>
    [ContentRequired] public float AirForwardFactor { get; init; }
    [ContentRequired] public float TailBase { get; init; } = 1.3f;
    [ContentRequired] public float TailStep { get; init; } = 0.4f;
    [ContentRequired] public float TailUnitScale { get; init; } = 1f;
    [ContentRequired] public AnimationCurve AttackSpeedFactor { get; init; } = AnimationCurve.Linear(0, 1, 1, 1);
    [ContentRequired] public float AttackTimeInterval { get; init; } = 0.5f;
    /// <summary>
    /// Degrees swept per AttackTimeInterval at tempo 1: 400 in 0.5 s is 800 degrees, or about 14
    /// radians, per second.
    /// </summary>
    [ContentRequired] public float AttackAngle { get; init; } = 400f;
    [ContentRequired] public float ScaleOneStep { get; init; } = 0.1f;
    [ContentRequired] public float ScaleMin { get; init; } = 1f;
    [ContentRequired] public float ScaleMax { get; init; } = 2f;
    [ContentRequired] public int GiantNikuScaleStep { get; init; } = 3;
    [ContentRequired] public float GiantNikuScale { get; init; } = 1.8f;
    [ContentRequired] public float GiantNikuPercent { get; init; } = 8f;
    [ContentRequired] public float KinokoDownScale { get; init; } = 0.65f;
    [ContentRequired] public float MinDownScale { get; init; } = 0.5f;
    public string[] RankNames { get; init; } = [];
    public string[] ExtraContents { get; init; } = [];
    public RankExtraContent[] NextRankContents { get; init; } = [];
    [ContentRequired] public int MaxLevel { get; init; } = 10;
    [ContentRequired] public int MaxPlayers { get; init; } = 8;
    [ContentRequired] public float DropHeight { get; init; } = -5f;
    [ContentRequired] public float ItemSpwarnHeight { get; init; } = 5f;
    [ContentRequired] public float ItemRandomRadius { get; init; } = 3f;
    [ContentRequired] public float PlayerLostCtrlHeight { get; init; } = 0.2f;
    [ContentRequired] public float LifeSaverTriggerHeight { get; init; }
    /// <summary>
    /// A level to reach, not a number to add: SetupRewardTail raises a level 1 tail to 4 but leaves
    /// a level 6 tail alone. The combatant's own level cap can stop it earlier.
    /// </summary>
    [ContentRequired] public int ExtraTail { get; init; } = 4;
    [ContentRequired] public float InvincibleTimeInterval { get; init; } = 3f;
    [ContentRequired] public AnimationCurve InvincibleBlinkAnim { get; init; } = AnimationCurve.Constant(0, 1, 1);

    /// <summary>Movement speed for a body scale: big bodies are slower, small ones faster.</summary>
    public float GetSpeed(float scale)
    {
        // Falls in a straight line from full speed at scale 1 to SpeedMinFactor at ScaleMax. With
        // the defaults, scale 1.5 gives 5 * (1 - 0.5 * 0.3 / 1) = 4.25.
        if (scale > 1f)
            return SpeedBase * Math.Clamp(1f - (scale - 1f) * (1f - SpeedMinFactor) / (ScaleMax - 1f), SpeedMinFactor, 1f);
        // Must come before the next case, whose divisor 1 - ScaleMin would be zero here. Scales
        // below 1 still occur with ScaleMin at 1, because GetDownScale has its own lower limit.
        if (scale < 1f && ScaleMin >= 1f)
            return SpeedBase * SpeedMaxFactor; // no range below 1 to spread the gain over: all of it at once
        // With ScaleMin 0.5 and the other defaults, scale 0.75 gives 5 * (1 + 0.25 * 0.25 / 0.5) =
        // 5.625.
        if (scale < 1f)
            return SpeedBase * Math.Clamp(1f + (1f - scale) * (SpeedMaxFactor - 1f) / (1f - ScaleMin), 1f, SpeedMaxFactor);
        return SpeedBase;
    }

    public float GetMass(float scale) => Math.Clamp(scale, MassMinFactor, MassMaxFactor) * Mass;

    /// <summary>
    /// GetForceFactor applies the same clamp itself, so changing the rule here alone does not alter
    /// push strength.
    /// </summary>
    public float GetAttackFactor(float scale) => Math.Clamp(scale, AttackMinFactor, AttackMaxFactor);

    /// <summary>Body scale for a step count; the count has no upper bound, the scale stops at the maximum.</summary>
    public float GetScale(int scaleStep) => Math.Clamp(ScaleMin + ScaleOneStep * scaleStep, ScaleMin, ScaleMax);

    /// <summary>
    /// The result is not forced below 1: with the defaults 1 becomes 0.65, 0.7 is held at 0.5, and
    /// 1.8 becomes 1.17.
    /// </summary>
    public float GetDownScale(float val) => Math.Clamp(KinokoDownScale * val, MinDownScale, ScaleMax);

    /// <summary>Tail length, which is also the attack reach.</summary>
    public float GetTailLength(int level) => TailBase + TailStep * (level - 1);

    /// <summary>
    /// Scale is clamped before multiplying and the product is capped afterwards. With the defaults,
    /// level 1 at scale 1 gives 4.8, level 10 at scale 1.8 gives 17.55 and is cut to 13, and a
    /// scale of 0.5 counts as 0.8.
    /// </summary>
    public float GetForceFactor(int level, float scale) =>
        Math.Clamp((ForceBase + ForceStep * (level - 1)) * Math.Clamp(scale, AttackMinFactor, AttackMaxFactor), 0f, ForceMax);

    /// <summary>
    /// Level 1 without scale steps reads the curve at 0; level 4 with 3 steps reads it at 6 / 10 =
    /// 0.6. The clamp holds the end value once bonus levels or scale steps pass MaxLevel, and the
    /// float cast prevents integer division. HandleAttack applies the result to both animation
    /// speed and spin.
    /// </summary>
    public float GetAttackSpeedFactor(int level, int scaleStep) =>
        AttackSpeedFactor.Evaluate(Math.Clamp((level + scaleStep - 1) / (float)MaxLevel, 0f, 1f));

    /// <summary>
    /// OnUpdate passes the invincibility time still left, so the curve is read from its late end
    /// back toward 0. True shows the body solid; false shows it dithered.
    /// </summary>
    public bool GetInvincibleBlinkShow(float dt) => InvincibleBlinkAnim.Evaluate(dt) >= 1f;

    /// <summary>A rank's display name: its translation when one exists as text, else the asset's own.</summary>
    public string GetRankName(PhraseTable phrases, int inx)
    {
        // Phrase keys count from 1 while the index counts from 0, so index 0 looks up RANK_1.
        if (phrases.TryGet($"RANK_{inx + 1}", out var text)) return text;
        return inx >= 0 && inx < RankNames.Length ? RankNames[inx] : string.Empty;
    }

    /// <summary>The text of the bonus granted when rank <paramref name="nextRankIndex"/> + 1 is reached.</summary>
    public string GetNextRankContent(PhraseTable phrases, int nextRankIndex)
    {
        if (nextRankIndex < 0 || nextRankIndex >= NextRankContents.Length) return string.Empty;
        int c = (int)NextRankContents[nextRankIndex];
        if (phrases.TryGet(NextRankKey(c), out var text)) return text;
        // The bonus's enum number is the index here, so ExtraContents must follow the numeric
        // order of RankExtraContent.
        return c >= 0 && c < ExtraContents.Length ? ExtraContents[c] : string.Empty;
    }

    // The EXP bar asks for its banner text on every frame of a count-up, and a count-up may reach
    // a rank whose banner was never shown before: the keys are all made up front.
    private static readonly string[] NextRankKeys = MakeNextRankKeys(16);

    private static string[] MakeNextRankKeys(int count)
    {
        var keys = new string[count];
        for (int c = 0; c < count; c++) keys[c] = $"NEXT_RANK_CONTENT_{c}";
        return keys;
    }

    /// <summary>
    /// The unsigned cast turns a negative number into a huge one, so one comparison checks both
    /// ends. Numbers outside the prepared table still get a key, at the cost of a new string per
    /// call.
    /// </summary>
    private static string NextRankKey(int c) =>
        (uint)c < (uint)NextRankKeys.Length ? NextRankKeys[c] : $"NEXT_RANK_CONTENT_{c}";

    /// <summary>Extra tail levels earned by the rank-ups up to <paramref name="rankInx"/>.</summary>
    public int GetExtraTailLength(int rankInx) => CountContents(rankInx, RankExtraContent.TailLengthAdd1);

    /// <summary>Extra attack power in percent earned by the rank-ups up to <paramref name="rankInx"/>.</summary>
    public int GetExtraAttackPower(int rankInx) => 5 * CountContents(rankInx, RankExtraContent.AttackPowerAdd5);

    /// <summary>
    /// Entry i counts once the rank exceeds i. For tail, attack, tail, rank 2 yields one tail level
    /// and 5 percent attack power; rank 0 or below yields nothing, and ranks past the list add no
    /// more.
    /// </summary>
    private int CountContents(int rankInx, RankExtraContent kind)
    {
        int n = 0;
        int end = Math.Min(rankInx, NextRankContents.Length);
        for (int i = 0; i < end; i++)
            if (NextRankContents[i] == kind) n++;
        return n;
    }
}
