using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Navigation;

namespace Ringout.Engine.Tests.Navigation;

/// <summary>A floor tile as a box under its object's transform.</summary>
internal sealed class TileStub : Component, INavFloorPiece
{
    public Vector3 Size = new(1.5f, 0.5f, 1.5f);
    public bool IsNavEnabled => IsActiveAndEnabled;
    public NavBox NavBox => new(Transform.Position, Size * 0.5f, Transform.Rotation);
}

/// <summary>A body that records what the agent asked of it; gravity pulls its vertical speed.</summary>
internal sealed class BodyStub : Component, INavBody
{
    public Vector3 Vel;
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }
    public Vector3 Velocity => Vel;
    public void SetHorizontalVelocity(float x, float z) => Vel = new Vector3(x, Vel.Y, z);

    protected override void FixedUpdate() => Transform.Position += Vel * Time.DeltaTime;
}

/// <summary>
/// A round field of 1.5 m tiles whose tops are at height 0: every tile of a 9 x 9 grid whose
/// centre lies within 6 m of the origin (the outer rim is at about 6.75 m).
/// </summary>
internal sealed class NavTestFloor
{
    public const float Tile = 1.5f;
    public readonly Scene Scene = new("nav", new GameRandom(7));
    public readonly GameObject Root;
    public readonly Dictionary<(int, int), GameObject> Tiles = new();
    public NavSurface Surface = null!;

    public NavTestFloor(bool withSurface = true)
    {
        Root = new GameObject(Scene, "Field");
        for (int x = -4; x <= 4; x++)
            for (int z = -4; z <= 4; z++)
            {
                if (MathF.Sqrt(x * x + z * z) * Tile > 6f) continue;
                var go = new GameObject($"tile{x}_{z}", Root.Transform) { Tag = "Ground" };
                go.Transform.Position = new Vector3(x * Tile, -0.25f, z * Tile);
                go.AddComponent<TileStub>();
                Tiles[(x, z)] = go;
            }
        if (withSurface) AddSurface();
    }

    public void AddSurface() => Surface = Root.AddComponent<NavSurface>();

    public NavMap Map => Surface.Map;

    public NavMeshAgent Agent(Vector3 at, float speed = 4f, bool body = false)
    {
        var go = new GameObject(Scene, "cpu");
        go.Transform.Position = at;
        if (body) go.AddComponent<BodyStub>();
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = 40f;
        return agent;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Scene.Step(1f / 60f);
    }

    /// <summary>Runs frames until the agent has arrived or the budget is spent; returns the frames run.</summary>
    public int WalkUntilArrived(NavMeshAgent agent, int budget = 900, Action<Vector3>? eachFrame = null)
    {
        for (int i = 0; i < budget; i++)
        {
            Scene.Step(1f / 60f);
            eachFrame?.Invoke(agent.Transform.Position);
            if (!agent.PathPending && agent.RemainingDistance < 0.01f) return i + 1;
        }
        return budget;
    }

    public static bool InSquare(Vector3 p, int tx, int tz, float shrink = 0f) =>
        MathF.Abs(p.X - tx * Tile) < Tile / 2 - shrink && MathF.Abs(p.Z - tz * Tile) < Tile / 2 - shrink;
}
