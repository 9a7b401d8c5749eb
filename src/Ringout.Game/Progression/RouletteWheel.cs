using System.Globalization;
using Ringout.Engine.Core;
using Ringout.Game.Core;

namespace Ringout.Game.Progression;

/// <summary>
/// The arithmetic of one wheel: where each slice ends, the cumulative rounded chances, which cell
/// lies at an angle of the disc and which rotation of the disc puts an angle under the pointer.
/// Angles are degrees in the disc's own frame, counter-clockwise from the pointer; cell 0 is
/// centred on 0 and cell i covers [end(i - 1), end(i)).
/// </summary>
public sealed class RouletteWheel
{
    /// <summary>Multiplier of the round's score per EXP kind, <see cref="RouletteType.Exp15"/> first.</summary>
    private static readonly double[] Multipliers = [1.5, 2, 3, 5, 10, 100];

    public RouletteWheel(RouletteData data)
    {
        Data = data;
        int n = data.items.Count;
        Angles = new float[n];
        Chances = new int[n];
        // Summed in double so that slice ends of whole percentages come out as whole degrees.
        double sum = 0;
        int chance = 0;
        double first = n > 0 ? WidthExact(0) : 0;
        for (int i = 0; i < n; i++)
        {
            sum += WidthExact(i);
            Angles[i] = (float)(sum - first / 2);
            chance += (int)MathF.Round(data.items[i].chancePercent, MidpointRounding.ToEven);
            Chances[i] = chance;
        }
        int k = 0;
        for (int i = 1; i < n; i++)
            if (data.items[i].sortOrder < data.items[k].sortOrder) k = i;
        StartCell = k;
        StartRotation = RotationFor(Centre(k));
    }

    public RouletteData Data { get; }

    public int Count => Angles.Length;

    /// <summary>Per cell, the angle where its slice ends.</summary>
    public float[] Angles { get; }

    /// <summary>Per cell, the sum of the rounded chances of it and every cell before it.</summary>
    public int[] Chances { get; }

    /// <summary>The cell with the lowest sort order: the one facing the pointer when the wheel opens.</summary>
    public int StartCell { get; }

    /// <summary>The disc's rotation when the wheel opens.</summary>
    public float StartRotation { get; }

    public RouletteCellData Cell(int index) => Data.items[index];

    /// <summary>Slice width of a cell in degrees.</summary>
    public float Width(int index) => (float)WidthExact(index);

    private double WidthExact(int index) => Data.items[index].displayPercent * 360.0 / 100.0;

    /// <summary>The middle of a cell's slice.</summary>
    public float Centre(int index) => index <= 0 ? 0f : (Angles[index] + Angles[index - 1]) / 2f;

    public RouletteType TypeAt(int index) => Data.items[index].rewardType;

    /// <summary>The first cell of a kind, or -1.</summary>
    public int FirstIndexOf(RouletteType type)
    {
        for (int i = 0; i < Count; i++)
            if (TypeAt(i) == type) return i;
        return -1;
    }

    /// <summary>The cell a draw of <paramref name="r"/> (0..99) picks, or -1 when the chances leave it out.</summary>
    public int CellForDraw(int r)
    {
        for (int i = 0; i < Count; i++)
            if (r < Chances[i]) return i;
        return -1;
    }

    /// <summary>
    /// An angle inside a cell: its middle moved by (u - 50) percent of its width, u being 20..80,
    /// so the pointer never stops on a border.
    /// </summary>
    public float AngleIn(int index, int u, out float offset)
    {
        offset = (u - 50) * 0.01f;
        return WrapOnce(Centre(index) + Width(index) * offset);
    }

    /// <summary>The cell at a disc angle; the part of cell 0 past the last slice end is cell 0.</summary>
    public int IndexAtAngle(float angle)
    {
        angle = Normalize(angle);
        for (int i = 0; i < Count; i++)
            if (angle < Angles[i]) return i;
        return 0;
    }

    public RouletteType TypeAtAngle(float angle) => TypeAt(IndexAtAngle(angle));

    /// <summary>The disc angle under the pointer while the disc stands at <paramref name="rotation"/>.</summary>
    public static float AngleUnderPointer(float rotation) => Normalize(-rotation);

    /// <summary>The disc rotation (0..360) that puts the disc angle <paramref name="angle"/> under the pointer.</summary>
    public static float RotationFor(float angle) => Normalize(-angle);

    /// <summary>
    /// Where a spin from <paramref name="from"/> ends so that <paramref name="angle"/> stops under
    /// the pointer, having turned at least <paramref name="extraTurn"/> degrees in the spin's
    /// direction (positive rotation is counter-clockwise).
    /// </summary>
    public static float SpinEnd(float from, float angle, float extraTurn, bool clockwise)
    {
        float target = RotationFor(angle);
        float turn = MathF.Max(0f, extraTurn);
        // The nearest stop past the extra turn that puts the angle under the pointer.
        return clockwise
            ? from - turn - Normalize(from - turn - target)
            : from + turn + Normalize(target - from - turn);
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float Normalize(float angle)
    {
        if (!float.IsFinite(angle)) return 0f;
        float a = angle % 360f;
        if (a < 0f) a += 360f;
        return a >= 360f ? 0f : a;
    }

    /// <summary>Brings an angle just outside 0..360 back in (one turn at most).</summary>
    public static float WrapOnce(float angle)
    {
        if (angle > 360f) angle -= 360f;
        if (angle < 0f) angle += 360f;
        return angle;
    }

    public static bool IsExp(RouletteType type) => type <= RouletteType.Exp1000;

    /// <summary>The round's score times the cell's multiplier, halves to the even neighbour; 0 for others.</summary>
    public static int BonusExp(RouletteType type, int baseExp)
    {
        if (!IsExp(type)) return 0;
        return (int)Math.Round(Multipliers[(int)type] * baseExp, MidpointRounding.ToEven);
    }
}

/// <summary>
/// One visit to the roulette: the first spin ever lands on the treasure, and the bonus wheel's
/// jackpot is paid at most once per visit and never in the visit of the first spin (a piece is
/// given instead).
/// </summary>
public sealed class RouletteVisit
{
    private readonly GameRandom random;
    private readonly Prefs prefs;

    public RouletteVisit(RouletteWheel main, RouletteWheel bonus, GameRandom random, Prefs prefs)
    {
        this.prefs = prefs;
        Main = main;
        Bonus = bonus;
        this.random = random;
    }

    public RouletteWheel Main { get; }
    public RouletteWheel Bonus { get; }

    public int baseExp { get; private set; }
    public bool isForbidSecondJackpot { get; private set; }
    public bool isFirstTimeTreasure { get; private set; }
    public bool hadTreasure { get; set; }
    public int recordConsecutiveTimes { get; set; }
    public RouletteType lastReward { get; private set; }

    /// <summary>Step of the fallback angle.</summary>
    public int rotInterval { get; init; } = 12;

    public RouletteWheel Wheel(bool isBonus) => isBonus ? Bonus : Main;

    public void Begin(int exp)
    {
        hadTreasure = false;
        isForbidSecondJackpot = false;
        isFirstTimeTreasure = false;
        baseExp = exp;
        recordConsecutiveTimes = 0;
    }

    /// <summary>The angle the next spin of a wheel stops at.</summary>
    public float GetTargetAngle(bool isBonus)
    {
        var wheel = Wheel(isBonus);
        if (prefs.GetInt(PrefsKey.RouletteFirstTime, 1) != 0)
        {
            prefs.SetInt(PrefsKey.RouletteFirstTime, 0);
            isFirstTimeTreasure = true;
            int treasure = wheel.FirstIndexOf(RouletteType.Treasure);
            if (treasure >= 0) return GetAngle(treasure, isBonus);
        }
        int inx = GetRouletteInx(isBonus);
        if (inx >= 0) return GetAngle(inx, isBonus);
        Log.Warning("inx is null.");
        int step = Math.Max(1, rotInterval);
        // The fallback lands wherever it lands; on the bonus wheel it must still keep the jackpot rules.
        float angle = step * random.Range(0, 360 / step);
        if (isBonus && wheel.TypeAtAngle(angle) == RouletteType.Exp1000) angle = KeepJackpotRule(wheel, angle);
        return angle;
    }

    /// <summary>Draws a cell of a wheel (r uniform in 0..99).</summary>
    public int GetRouletteInx(bool isBonus) => GetRouletteInx(isBonus, random.Range(0, 100));

    public int GetRouletteInx(bool isBonus, int r)
    {
        var wheel = Wheel(isBonus);
        int i = wheel.CellForDraw(r);
        if (i < 0)
        {
            Log.Error("gate-match is null.");
            return -1;
        }
        if (!isBonus || wheel.TypeAt(i) != RouletteType.Exp1000) return i;
        if (isForbidSecondJackpot || isFirstTimeTreasure)
        {
            int piece = wheel.FirstIndexOf(RouletteType.Piece);
            return piece >= 0 ? piece : i;
        }
        isForbidSecondJackpot = true;
        return i;
    }

    /// <summary>An angle inside cell <paramref name="index"/>, logged for the developer.</summary>
    public float GetAngle(int index, bool isBonus)
    {
        var wheel = Wheel(isBonus);
        float angle = wheel.AngleIn(index, random.Range(20, 81), out var offset);
        if (Log.IsEnabled(LogLevel.Warning))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, isBonus ? "bonus:{0} angle:{1:f2} offset:{2:f2}" : "reward:{0} angle:{1:f2} offset:{2:f2}",
                wheel.TypeAt(index), angle, offset));
        return angle;
    }

    /// <summary>The reward of a finished spin, read from the disc's rotation.</summary>
    public RouletteType Evaluate(float discRotation, bool isBonus)
    {
        lastReward = Wheel(isBonus).TypeAtAngle(RouletteWheel.AngleUnderPointer(discRotation));
        return lastReward;
    }

    private float KeepJackpotRule(RouletteWheel wheel, float angle)
    {
        if (isForbidSecondJackpot || isFirstTimeTreasure)
        {
            int piece = wheel.FirstIndexOf(RouletteType.Piece);
            return piece >= 0 ? wheel.Centre(piece) : angle;
        }
        isForbidSecondJackpot = true;
        return angle;
    }

    /// <summary>The bucket of a spin-again count sent when the player leaves.</summary>
    public static string ConsecutiveBucket(int times) => times switch
    {
        <= 2 => "1-2",
        <= 5 => "3-5",
        <= 9 => "6-9",
        _ => "10-",
    };
}
