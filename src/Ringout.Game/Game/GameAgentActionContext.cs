using System.Numerics;
using Ringout.Engine;
using Ringout.Game.Agents;
using Ringout.Game.Core;

namespace Ringout.Game.Game;

/// <summary>The game controller's answers: its state, its stage manager's difficulty, its field,
/// roster and item pools. Read at each call, so a controller made later is followed.</summary>
public sealed class GameAgentActionContext : IAgentActionContext
{
    private readonly Scene scene;

    private GameAgentActionContext(Scene scene) => this.scene = scene;

    /// <summary>Makes the answers of <paramref name="scene"/>'s controller the ones its computer players ask.</summary>
    public static void Install(Scene scene) => AgentActionContexts.Install(scene, new GameAgentActionContext(scene));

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
