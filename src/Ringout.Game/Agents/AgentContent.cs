using Ringout.Engine.Content;

namespace Ringout.Game.Agents;

/// <summary>
/// The computer players' content, loaded and cross-checked as one: every action configuration of
/// <c>agents/actions/</c>, every stage configuration of <c>agents/stages/</c> (which name action
/// configurations), the cheat timing and the director's pools. A name that leads nowhere is a
/// load error naming the file and the field.
/// </summary>
public sealed class AgentContent
{
    public const string ActionFolder = "agents/actions";
    public const string StageFolder = "agents/stages";
    public const string CheatFile = "agents/cheats.json";
    public const string DirectorFile = "agents/director.json";

    private readonly Dictionary<string, AgentActionConfig> actions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AgentStageConfig> stages = new(StringComparer.Ordinal);

    private AgentContent(AgentCheatConfig cheats) => CheatConfig = cheats;

    /// <summary>Action configurations by name.</summary>
    public IReadOnlyDictionary<string, AgentActionConfig> ActionConfigs => actions;

    /// <summary>Stage configurations by name.</summary>
    public IReadOnlyDictionary<string, AgentStageConfig> StageConfigs => stages;

    public AgentCheatConfig CheatConfig { get; }
    public AgentStageConfig[] PlayConfig { get; private set; } = [];
    public AgentStageConfig[] BossConfig { get; private set; } = [];
    public AgentStageConfig[] BonusConfig { get; private set; } = [];
    public AgentStageConfig[] MatchConfig { get; private set; } = [];
    public AgentActionConfig DefaultActionConfig { get; private set; } = null!;
    public AgentStageConfig DefaultStageConfig { get; private set; } = null!;

    /// <summary>Loads everything from the content folder <paramref name="root"/> (the shipped one when null).</summary>
    public static AgentContent Load(string? root = null)
    {
        var cheats = ContentLoader.Load<AgentCheatConfig>(CheatFile, root);
        cheats.Name = Path.GetFileNameWithoutExtension(CheatFile);
        var content = new AgentContent(cheats);

        foreach (var (name, file) in Files(ActionFolder, root))
        {
            var config = ContentLoader.Load<AgentActionConfig>(file, root);
            config.Name = name;
            content.actions.Add(name, config);
        }
        foreach (var (name, file) in Files(StageFolder, root))
        {
            var config = ContentLoader.Load<AgentStageConfig>(file, root);
            config.Name = name;
            content.ResolveStage(config, file);
            content.stages.Add(name, config);
        }

        var setup = ContentLoader.Load<AgentDirectorSetup>(DirectorFile, root);
        content.PlayConfig = content.StagesNamed(setup.PlayConfig, nameof(setup.PlayConfig));
        content.BossConfig = content.StagesNamed(setup.BossConfig, nameof(setup.BossConfig));
        content.BonusConfig = content.StagesNamed(setup.BonusConfig, nameof(setup.BonusConfig));
        content.MatchConfig = content.StagesNamed(setup.MatchConfig, nameof(setup.MatchConfig));
        content.DefaultActionConfig = content.Action(setup.defaultActionConfig, DirectorFile, nameof(setup.defaultActionConfig));
        content.DefaultStageConfig = content.Stage(setup.defaultStageConfig, DirectorFile, nameof(setup.defaultStageConfig));
        return content;
    }

    /// <summary>
    /// Hands the pools and defaults to a director. Do it before the director's object wakes: it
    /// checks its references and draws its starting pool positions then.
    /// </summary>
    public void ApplyTo(AgentActionManager director)
    {
        ArgumentNullException.ThrowIfNull(director);
        director.Init(PlayConfig, BossConfig, BonusConfig, MatchConfig, CheatConfig, DefaultActionConfig, DefaultStageConfig);
    }

    /// <summary>The stage configuration called <paramref name="name"/>; a load error naming
    /// <paramref name="file"/> and <paramref name="field"/> when there is none.</summary>
    public AgentStageConfig Stage(string? name, string file, string field)
    {
        if (string.IsNullOrEmpty(name)) throw new ContentException(file, field, "names no stage configuration");
        if (stages.TryGetValue(name, out var config)) return config;
        throw new ContentException(file, field,
            $"names \"{name}\", which is not a stage configuration ({StageFolder}/{name}.json)");
    }

    /// <summary>The action configuration called <paramref name="name"/>; a load error naming
    /// <paramref name="file"/> and <paramref name="field"/> when there is none.</summary>
    public AgentActionConfig Action(string? name, string file, string field)
    {
        if (string.IsNullOrEmpty(name)) throw new ContentException(file, field, "names no action configuration");
        if (actions.TryGetValue(name, out var config)) return config;
        throw new ContentException(file, field,
            $"names \"{name}\", which is not an action configuration ({ActionFolder}/{name}.json)");
    }

    private void ResolveStage(AgentStageConfig config, string file)
    {
        config.DefaultActionConfig = Action(config.DefaultActionConfigName, file, "DefaultActionConfig");
        ResolveEntries(config.BossConfig, file, nameof(AgentStageConfig.BossConfig));
        ResolveEntries(config.EnemyConfig, file, nameof(AgentStageConfig.EnemyConfig));
    }

    private void ResolveEntries(AgentStageData[] entries, string file, string field)
    {
        for (int i = 0; i < entries.Length; i++)
        {
            var path = $"{field}[{i}]";
            var entry = entries[i] ?? throw new ContentException(file, path, "is null");
            entry.ActionConfig = Action(entry.ActionConfigName, file, path + ".ActionConfig");
        }
    }

    private AgentStageConfig[] StagesNamed(string[] names, string field)
    {
        var result = new AgentStageConfig[names.Length];
        for (int i = 0; i < names.Length; i++) result[i] = Stage(names[i], DirectorFile, $"{field}[{i}]");
        return result;
    }

    /// <summary>The JSON files of a content folder in name order, with their names.</summary>
    private static IEnumerable<(string Name, string File)> Files(string folder, string? root)
    {
        var full = ContentPaths.Resolve(folder, root);
        if (!Directory.Exists(full)) throw new ContentException(folder, null, "is missing");
        var files = Directory.GetFiles(full, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var fileName = Path.GetFileName(path);
            yield return (Path.GetFileNameWithoutExtension(fileName), folder + "/" + fileName);
        }
    }
}
