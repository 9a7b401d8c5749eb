using System.Text.Json.Serialization;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;

namespace Ringout.Game.Agents;

/// <summary>One CPU type of a stage and how many table slots it takes.</summary>
public sealed class AgentStageData
{
    /// <summary>In content: the name of the action configuration (a file of <c>agents/actions/</c>).</summary>
    [JsonPropertyName("ActionConfig")]
    public string? ActionConfigName { get; set; }

    /// <summary>The action configuration, resolved from <see cref="ActionConfigName"/> by the loader.</summary>
    [JsonIgnore] public AgentActionConfig? ActionConfig { get; set; }

    /// <summary>How many slots; curves are read at the time since start.</summary>
    public MinMaxCurve SpawnValue { get; set; } = new(1f);

    /// <summary>The slot count for this round: <see cref="SpawnValue"/> at <paramref name="time"/>, at a
    /// uniformly drawn point between its bounds, rounded to the nearest integer.</summary>
    public int GetSpawnValue(float time, GameRandom random)
    {
        float value = SpawnValue?.Evaluate(time, random) ?? 0f;
        if (float.IsNaN(value)) return 0;
        // Far beyond any table; keeps the cast defined for a wild curve.
        return (int)Math.Round(Math.Clamp(value, -1_000_000f, 1_000_000f));
    }
}
