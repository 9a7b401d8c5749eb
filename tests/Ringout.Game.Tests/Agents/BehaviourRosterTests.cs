using Ringout.Game.Agents;
using Ringout.Game.Tests.Combat;

namespace Ringout.Game.Tests.Agents;

/// <summary>The behaviours of the computer combatants the roster builds, in a whole round.</summary>
public class BehaviourRosterTests
{
    [Fact]
    public void CpusOfTheRoster_HangUnderItsObject_AndDrawTheirTuningFromItsDirector()
    {
        using var rig = new RoundRig(cpus: 2);
        var tuned = new AgentActionConfig { Name = "tuned", SpeedFactor = 0.5f, StartTailLength = 3 };
        rig.Director.StageConfig = new AgentStageConfig { EnemyMaxCount = 2, DefaultActionConfig = tuned };
        // The pool is a child of the roster's object, so the director is every CPU's ancestor and a
        // CPU's place in the pool is its ID.
        Assert.Same(rig.Roster.Transform, rig.Roster.parentCPU!.Transform.Parent);
        for (int i = 0; i < 2; i++)
        {
            Assert.Same(rig.Director, rig.Cpu(i).GetComponentInParent<AgentActionManager>(true));
            Assert.Equal(i, rig.Cpu(i).Transform.GetSiblingIndex());
        }

        rig.StartPlay();

        for (int i = 0; i < 2; i++)
        {
            var behaviour = rig.Cpu(i).GetComponent<AgentActionHandler>()!;
            Assert.Same(rig.Director, behaviour.Director);
            Assert.Same(tuned, behaviour.config);
            Assert.Equal(3, rig.Cpu(i).Level);
            Assert.Equal(i + 1, rig.Cpu(i).Data.ID);
        }
    }
}
