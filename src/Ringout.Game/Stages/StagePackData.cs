using System.Text.Json.Serialization;
using Ringout.Game.Agents;
using Ringout.Game.Core;

namespace Ringout.Game.Stages;

/// <summary>One position of the stage cycle: its kind and, optionally, its computer players.</summary>
public sealed class StagePackData
{
    public GameStage stage { get; set; } = GameStage.Common;

    /// <summary>In content: the name of a stage configuration (a file of <c>agents/stages/</c>), or null
    /// to let the director take one from its pool for the stage kind.</summary>
    [JsonPropertyName("config")]
    public string? configName { get; set; }

    /// <summary>The stage configuration, resolved from <see cref="configName"/> by the loader.</summary>
    [JsonIgnore] public AgentStageConfig? config { get; set; }
}
