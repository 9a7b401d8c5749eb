using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Arena;
using Ringout.Game.Game;

namespace Ringout.Game.Agents;

/// <summary>
/// What a computer player's behaviour, and the director's target queries, ask of the game around
/// them: whether play is live, how hard the stage is, a safe point on the floor, and the three
/// things a throw burst can launch. <see cref="GameAgentActionContext"/> answers from the game
/// controller; a scene or a test may hand in its own.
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

/// <summary>The game controller's answers: its state, its stage manager's difficulty, its field,
/// roster and item pools. Read at each call, so a controller made later is followed.</summary>
public sealed class GameAgentActionContext : IAgentActionContext, IEngineSystem
{
    private readonly Scene scene;

    private GameAgentActionContext(Scene scene) => this.scene = scene;

    /// <summary>The answers of <paramref name="scene"/>'s controller.</summary>
    public static GameAgentActionContext Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.GetOrAddSystem(static s => new GameAgentActionContext(s));
    }

    private GameManager? Gm => GameManager.Find(scene);

    public bool IsMainGaming => Gm?.State == GameState.Gaming;

    public int Difficulty => Gm?.stages?.recordDifficult ?? 0;

    public GameObject? GetSafeArea(out Vector3 safePos)
    {
        safePos = Vector3.Zero;
        return Gm?.fields?.GetSafeArea(out safePos);
    }

    public void EmitOne(Vector3 pos, Vector3 velocity) => Gm?.pm?.EmitOne(pos, velocity);

    public void EmitItemKinoko(Vector3 pos, Vector3 velocity) => Gm?.items?.EmitItemKinoko(pos, velocity);

    public void EmitItemBomb(Vector3 pos, Vector3 velocity) => Gm?.items?.EmitItemBomb(pos, velocity);
}
