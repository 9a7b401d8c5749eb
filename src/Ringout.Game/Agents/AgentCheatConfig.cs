using System.Text.Json.Serialization;

namespace Ringout.Game.Agents;

/// <summary>The timing of every cheat, one entry per cheat type (<c>agents/cheats.json</c>).</summary>
public sealed class AgentCheatConfig
{
    /// <summary>The asset's name (its file name without extension); set by the loader.</summary>
    [JsonIgnore] public string Name { get; set; } = string.Empty;

    public List<AgentCheatData> CheatData { get; set; } = [];

    /// <summary>The first entry for <paramref name="target"/>, or null: that cheat is then never ready.</summary>
    public AgentCheatData? GetData(AgentCheatType target)
    {
        var list = CheatData;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var d = list[i];
            if (d != null && d.CheatType == target) return d;
        }
        return null;
    }
}
