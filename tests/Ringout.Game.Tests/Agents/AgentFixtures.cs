using System.Numerics;
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Core;
using Ringout.Game.Stages;

namespace Ringout.Game.Tests.Agents;

/// <summary>A stand-in for the game controller: every answer is a settable field.</summary>
public sealed class FakeGame : IAgentContext, IResultOrder
{
    public int StageIndex;
    public GameState State = GameState.Title;
    public GameMode PlayMode = GameMode.Common;
    public float Time;
    public StageManager? Stages;
    public IAgentCombatant? PlayerCombatant;
    public List<int> OrderSizes = [];

    public int GetStageIndex() => StageIndex;
    public bool IsTitle => State == GameState.Title;
    public bool IsMatchGame => PlayMode == GameMode.Match;
    public bool IsEventGame => PlayMode == GameMode.Event;
    public GameStage Stage { get; set; }
    public float TimeSinceStart => Time;
    public StageManager? StageManager => Stages;
    public IAgentCombatant? Player => PlayerCombatant;
    /// <summary>
    /// The fake is its own result order, so sizes passed to SetupOrder collect in OrderSizes in
    /// call order.
    /// </summary>
    public IResultOrder? ResultOrder => this;
    public void SetupOrder(int value) => OrderSizes.Add(value);
}

/// <summary>A combatant with a level, on its own scene object.</summary>
public sealed class FakeCombatant : IAgentCombatant
{
    public FakeCombatant(Scene scene, string name, int level, Vector3 position)
    {
        GameObject = new GameObject(scene, name);
        GameObject.Transform.Position = position;
        Level = level;
    }

    public GameObject GameObject { get; }
    public int Level { get; set; }
}

public static class Agent
{
    public static AgentActionConfig Action(string name) => new() { Name = name };

    public static AgentStageData Entry(AgentActionConfig config, MinMaxCurve spawn) => new() { ActionConfig = config, SpawnValue = spawn };

    /// <summary>
    /// Leaving out the enemies gives an empty array, not null.
    /// </summary>
    public static AgentStageConfig Stage(string name, int enemyMax, AgentActionConfig? fallback, params AgentStageData[] enemies) =>
        new() { Name = name, DisplayName = name.ToUpperInvariant(), EnemyMaxCount = enemyMax, DefaultActionConfig = fallback, EnemyConfig = enemies };

    /// <summary>A director on a fresh scene, its scene references given before it wakes.</summary>
    public static AgentActionManager Director(FakeGame game, int seed = 1, Action<AgentActionManager>? setup = null)
    {
        var scene = new Scene("test", new GameRandom(seed));
        var director = new AgentActionManager
        {
            CheatConfig = new AgentCheatConfig(),
            defaultActionConfig = Action("fallback"),
            defaultStageConfig = Stage("stage_fallback", 1, null),
            PlayConfig = [],
            BossConfig = [],
            BonusConfig = [],
            MatchConfig = [],
            Context = game,
        };
        // Runs after the defaults are set and before AddComponent, so a test can replace any
        // config or reference before the component joins the scene.
        setup?.Invoke(director);
        new GameObject(scene, "Roster").AddComponent(director);
        return director;
    }

    /// <summary>
    /// A missing config prints as a dash and keeps its place: A, null, B reads "A,-,B".
    /// </summary>
    public static string Names(IEnumerable<AgentActionConfig?> table) => string.Join(",", table.Select(c => c?.Name ?? "-"));
}
