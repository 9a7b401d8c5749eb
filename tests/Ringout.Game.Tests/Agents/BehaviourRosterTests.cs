using Ringout.Game.Agents;
using Ringout.Game.Tests.Combat;

namespace Ringout.Game.Tests.Agents;

/// <summary>The behaviours of the computer combatants the roster builds, in a whole round.</summary>
[Collection("Static state")]
public class BehaviourRosterTests
{
    [Fact]
    public void CpusOfTheRoster_DrawTheirTuningFromItsDirector()
    {
        using var rig = new RoundRig(cpus: 2);
        var tuned = new AgentActionConfig { Name = "tuned", SpeedFactor = 0.5f, StartTailLength = 3 };
        rig.Director.StageConfig = new AgentStageConfig { EnemyMaxCount = 2, DefaultActionConfig = tuned };
        // The pool hangs outside the roster's object: the director is not among a CPU's ancestors.
        Assert.Null(rig.Cpu(0).GetComponentInParent<AgentActionManager>(true));

        rig.StartPlay();

        for (int i = 0; i < 2; i++)
        {
            var behaviour = rig.Cpu(i).GetComponent<AgentActionHandler>()!;
            Assert.Same(rig.Director, behaviour.Director);
            Assert.Same(tuned, behaviour.config);
            Assert.Equal(3, rig.Cpu(i).Level);
        }
    }
}
