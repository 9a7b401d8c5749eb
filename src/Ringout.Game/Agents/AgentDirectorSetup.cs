namespace Ringout.Game.Agents;

/// <summary>
/// The director's content (<c>agents/director.json</c>): its pools of stage configurations and its
/// defaults, each given by name (a file of <c>agents/stages/</c> or <c>agents/actions/</c>).
/// </summary>
public sealed class AgentDirectorSetup
{
    /// <summary>For common stages the cycle gives no configuration.</summary>
    public string[] PlayConfig { get; set; } = [];

    /// <summary>For boss stages without a configuration of their own, and for match and event bosses.</summary>
    public string[] BossConfig { get; set; } = [];

    /// <summary>For bonus stages without a configuration of their own.</summary>
    public string[] BonusConfig { get; set; } = [];

    /// <summary>For the stages of a match or event run, by the run's stage index.</summary>
    public string[] MatchConfig { get; set; } = [];

    public string defaultActionConfig { get; set; } = string.Empty;
    public string defaultStageConfig { get; set; } = string.Empty;
}
