using Ringout.Engine.Animation;
using Ringout.Engine.Content;
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Core;

namespace Ringout.Game.Stages;

/// <summary>
/// The stage cycle: stage index i uses entry i mod n. Boss entries close packs (the runs the stage
/// strip shows together). The difficulty grows with the absolute stage index: easy below
/// <see cref="IndexToEasyOrNormal"/>, normal from <see cref="IndexToNormal"/> on, and drawn from
/// <see cref="DifficultEasyOrNormal"/> in between.
/// </summary>
public sealed class StagePackConfig : IValidatable
{
    public int IndexToEasyOrNormal { get; set; }
    public int IndexToNormal { get; set; }
    public MinMaxCurve DifficultEasyOrNormal { get; set; } = new(0f, 1f);
    public StagePackData[] table { get; set; } = [];

    /// <summary>Number of entries of the cycle.</summary>
    public int Length => table?.Length ?? 0;

    /// <summary>The entry stage index <paramref name="index"/> uses, or null for an empty table.</summary>
    public StagePackData? GetEntry(int index)
    {
        int n = Length;
        if (n == 0) return null;
        // A negative index cannot come from a save, but it must not throw either.
        int p = index % n;
        if (p < 0) p += n;
        return table[p];
    }

    /// <summary>The kind of stage <paramref name="index"/>; Common for an empty table.</summary>
    public GameStage GetGameStage(int index) => GetEntry(index)?.stage ?? GameStage.Common;

    /// <summary>The stage configuration of stage <paramref name="index"/>, or null.</summary>
    public AgentStageConfig? GetStageConfig(int index) => GetEntry(index)?.config;

    public bool IsGameStage(int index, GameStage target) => GetGameStage(index) == target;

    /// <summary>
    /// 1 (normal) from <see cref="IndexToNormal"/> on, 0 (easy) below <see cref="IndexToEasyOrNormal"/>,
    /// else <see cref="DifficultEasyOrNormal"/> at <paramref name="time"/> with a uniform factor, rounded.
    /// The thresholds compare the absolute stage index, not the position in the cycle.
    /// </summary>
    public int GetDifficult(int index, float time, GameRandom random)
    {
        if (index >= IndexToNormal) return 1;
        if (index < IndexToEasyOrNormal) return 0;
        float value = DifficultEasyOrNormal?.Evaluate(time, random) ?? 0f;
        if (float.IsNaN(value)) return 0;
        return (int)Math.Round(Math.Clamp(value, -1_000_000f, 1_000_000f));
    }

    /// <summary>The absolute index of the boss stage that closes the pack of <paramref name="index"/>
    /// (the stage itself when it is a boss); −1 when the cycle has no boss.</summary>
    public int GetPackEndIndex(int index)
    {
        int n = Length;
        for (int k = 0; k < n; k++)
        {
            int j = index + k;
            if (IsGameStage(j, GameStage.Boss)) return j;
        }
        return -1;
    }

    /// <summary>The absolute index of the first stage of the pack of <paramref name="index"/>: the
    /// previous boss of the same cycle (it opens the pack on the strip), else the cycle's start.</summary>
    public int GetPackStartIndex(int index)
    {
        int n = Length;
        if (n == 0) return 0;
        int cycle = index >= 0 ? index / n : (index - n + 1) / n;
        int start = cycle * n;
        for (int p = index - start - 1; p >= 0; p--)
        {
            if (table[p]?.stage == GameStage.Boss) return start + p;
        }
        return start;
    }

    public void Validate()
    {
        if (table == null) throw new ContentException(nameof(table), "is missing");
        ContentCheck.AtLeast(IndexToEasyOrNormal, 0, nameof(IndexToEasyOrNormal));
        ContentCheck.AtLeast(IndexToNormal, IndexToEasyOrNormal, nameof(IndexToNormal));
        for (int i = 0; i < table.Length; i++)
        {
            if (table[i] == null) throw new ContentException($"{nameof(table)}[{i}]", "is null");
        }
    }
}
