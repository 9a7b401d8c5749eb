using System.Text.Json.Serialization;
using Ringout.Engine.Content;
using Ringout.Engine.Core;

namespace Ringout.Game.Agents;

/// <summary>
/// The computer players of one stage set-up: boss entries, enemy entries with their spawn counts,
/// and the CPU count. One file per set-up under <c>agents/stages/</c>.
/// </summary>
public sealed class AgentStageConfig : IValidatable
{
    /// <summary>The warning when the enemy entries outnumber the enemy slots.</summary>
    public const string TooManyEntriesWarning = "TotalEnemy > EnemyMaxCount";

    /// <summary>The asset's name (its file name without extension); set by the loader.</summary>
    [JsonIgnore] public string Name { get; set; } = string.Empty;

    public string DisplayName { get; set; } = "STAGE";
    public AgentStageType StageType { get; set; } = AgentStageType.Enemy;
    public AgentStageData[] BossConfig { get; set; } = [];
    public int EnemyMaxCount { get; set; } = 7;

    /// <summary>In content: the name of the action configuration that fills the unfilled slots.</summary>
    [JsonPropertyName("DefaultActionConfig")]
    public string? DefaultActionConfigName { get; set; }

    /// <summary>Fills the slots no entry claims; resolved by the loader.</summary>
    [JsonIgnore] public AgentActionConfig? DefaultActionConfig { get; set; }

    public AgentStageData[] EnemyConfig { get; set; } = [];

    /// <summary>Number of CPUs of this set-up, whatever the spawn values draw.</summary>
    [JsonIgnore] public int SlotCount => Math.Max(0, (BossConfig?.Length ?? 0) + EnemyMaxCount);

    /// <summary>
    /// The per-CPU table of a round: <see cref="SlotCount"/> slots, all <see cref="DefaultActionConfig"/>,
    /// then filled front to back by the boss entries and then the enemy entries, each taking as many
    /// slots as its spawn value draws. Whatever runs past the end is dropped.
    /// </summary>
    public AgentActionConfig?[] GetActionConfigs(float time, GameRandom random)
    {
        var bosses = BossConfig ?? [];
        var enemies = EnemyConfig ?? [];
        if (EnemyMaxCount < enemies.Length) Log.Warning(TooManyEntriesWarning);

        int n = SlotCount;
        var table = new AgentActionConfig?[n];
        Array.Fill(table, DefaultActionConfig);
        int cursor = 0;
        cursor = Fill(table, bosses, cursor, time, random);
        Fill(table, enemies, cursor, time, random);
        return table;
    }

    private static int Fill(AgentActionConfig?[] table, AgentStageData[] entries, int cursor, float time, GameRandom random)
    {
        foreach (var entry in entries)
        {
            if (entry == null) continue;
            int k = entry.GetSpawnValue(time, random);
            if (k <= 0) continue;
            int end = (int)Math.Min((long)cursor + k, table.Length);
            for (int slot = cursor; slot < end; slot++) table[slot] = entry.ActionConfig;
            cursor = (int)Math.Min((long)cursor + k, int.MaxValue);
        }
        return cursor;
    }

    public void Validate()
    {
        if (EnemyMaxCount < 0) throw new ContentException(nameof(EnemyMaxCount), "must be 0 or more");
    }

    public override string ToString() => Name.Length > 0 ? Name : DisplayName;
}
