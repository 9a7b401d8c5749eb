using Ringout.Engine.Content;
using Ringout.Game.Agents;

namespace Ringout.Game.Stages;

/// <summary>
/// The stage cycle (<c>stages/stagepack.json</c>) with its entries' stage configurations resolved
/// by name against the agents' content.
/// </summary>
public sealed class StageContent
{
    public const string PackFile = "stages/stagepack.json";

    private StageContent(StagePackConfig pack) => Pack = pack;

    public StagePackConfig Pack { get; }

    /// <summary>Loads the cycle; a configuration name that <paramref name="agents"/> does not hold
    /// is a load error naming the file and the entry. <paramref name="root"/> is the content folder (the shipped one when null).</summary>
    public static StageContent Load(AgentContent agents, string? root = null)
    {
        var pack = ContentLoader.Load<StagePackConfig>(PackFile, root);
        for (int i = 0; i < pack.table.Length; i++)
        {
            var entry = pack.table[i];
            // No name: the director takes a configuration from its pool for the stage kind.
            if (entry.configName == null) continue;
            entry.config = agents.Stage(entry.configName, PackFile, $"table[{i}].config");
        }
        return new StageContent(pack);
    }

    /// <summary>Hands the cycle to a stage manager (before its object wakes, so it sees it).</summary>
    public void ApplyTo(StageManager stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        stages.Init(Pack);
    }
}
