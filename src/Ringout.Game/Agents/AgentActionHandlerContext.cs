using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Core;

namespace Ringout.Game.Agents;

/// <summary>
/// What a computer player's behaviour, and the director's target queries, ask of the game around
/// them: whether play is live, how hard the stage is, a safe point on the floor, and the three
/// things a throw burst can launch. The game controller's answers are installed per scene
/// (<see cref="AgentActionContexts"/>); a test may hand in its own.
/// </summary>
public interface IAgentActionContext
{
    /// <summary>The round is being played (state Gaming).</summary>
    bool IsMainGaming { get; }

    /// <summary>The stage difficulty; 0 or less is an easy stage.</summary>
    int Difficulty { get; }

    /// <summary>A safe point of the current field and the object it lies on, or null.</summary>
    GameObject? GetSafeArea(out Vector3 safePos);

    /// <summary>A free computer combatant joins the round, launched from <paramref name="pos"/>.</summary>
    void EmitOne(Vector3 pos, Vector3 velocity);

    void EmitItemKinoko(Vector3 pos, Vector3 velocity);

    void EmitItemBomb(Vector3 pos, Vector3 velocity);
}

/// <summary>
/// Where a computer player finds its scene's answers: the flow installs them when it puts the scene
/// together; a scene without them answers that no round is being played.
/// </summary>
public static class AgentActionContexts
{
    /// <summary>The answers installed in <paramref name="scene"/>, else those of a scene with no round.</summary>
    public static IAgentActionContext Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetSystem<Slot>()?.Context ?? NoRound.Instance;
    }

    /// <summary>Makes <paramref name="context"/> the answers of <paramref name="scene"/>.</summary>
    public static void Install(Scene scene, IAgentActionContext context)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(context);
        scene.SetSystem(new Slot(context));
    }

    private sealed class Slot(IAgentActionContext context) : IEngineSystem
    {
        public IAgentActionContext Context { get; } = context;
    }

    /// <summary>No round: not gaming, an easy stage, no safe area, nothing to launch.</summary>
    private sealed class NoRound : IAgentActionContext
    {
        public static readonly NoRound Instance = new();

        public bool IsMainGaming => false;

        public int Difficulty => 0;

        public GameObject? GetSafeArea(out Vector3 safePos)
        {
            safePos = Vector3.Zero;
            return null;
        }

        public void EmitOne(Vector3 pos, Vector3 velocity) { }

        public void EmitItemKinoko(Vector3 pos, Vector3 velocity) { }

        public void EmitItemBomb(Vector3 pos, Vector3 velocity) { }
    }
}
