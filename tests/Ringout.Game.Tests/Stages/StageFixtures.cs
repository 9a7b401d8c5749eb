/*
 * Builds small stage cycles and a ready StageManager for the stage tests. Pack.Of turns letters
 * into table entries named by position, so a test can tell which entry a lookup reached, and
 * Pack.Manager places such a cycle in a new scene.
 */
using Ringout.Engine;
using Ringout.Engine.Animation;
using Ringout.Engine.Core;
using Ringout.Game.Agents;
using Ringout.Game.Core;
using Ringout.Game.Stages;
using Ringout.Game.Tests.Agents;

namespace Ringout.Game.Tests.Stages;

public static class Pack
{
    /// <summary>A cycle from kind letters: "C C B X" (common, common, boss, bonus); each entry gets a
    /// stage configuration named after its position.</summary>
    public static StagePackConfig Of(string kinds, int toEasyOrNormal = 0, int toNormal = 0, MinMaxCurve? middle = null) => new()
    {
        IndexToEasyOrNormal = toEasyOrNormal,
        IndexToNormal = toNormal,
        DifficultEasyOrNormal = middle ?? new MinMaxCurve(0f, 1f),
        table = kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select((k, i) => new StagePackData
        {
            stage = k switch { "B" => GameStage.Boss, "X" => GameStage.Bonus, _ => GameStage.Common },
            config = new AgentStageConfig { Name = "entry" + i },
        }).ToArray(),
    };

    /// <summary>
    /// Context and pack are set before the manager joins the scene. Initialize is left to the test,
    /// and a null pack is let through for the missing-pack case.
    /// </summary>
    public static StageManager Manager(StagePackConfig? pack, FakeGame game, int seed = 1)
    {
        var scene = new Scene("test", new GameRandom(seed));
        var manager = new StageManager { Context = game };
        manager.Init(pack);
        new GameObject(scene, "Stages").AddComponent(manager);
        return manager;
    }
}
