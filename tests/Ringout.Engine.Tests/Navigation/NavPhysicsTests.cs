/*
 * Runs navigation and physics together: agents plan over a map made from box colliders and steer
 * rigid bodies that gravity and pushes also move. The constructor lays a square floor and puts a
 * NavSurface on its parent object; Cpu adds an agent with a body, and Steps advances the scene by
 * fixed steps. Tests change tiles through the tiles table and then step, since the map takes up
 * such changes while the scene runs. xUnit makes a new instance for each test case, so a tile
 * switched off in one does not affect another.
 */
using System.Numerics;
using Ringout.Engine.Core;
using Ringout.Engine.Navigation;
using Ringout.Engine.Physics;
using Ringout.Testing;

namespace Ringout.Engine.Tests.Navigation;

/// <summary>Agents on a floor of box colliders, steering real rigid bodies.</summary>
[Collection(AllocationCollection.Name)]
public class NavPhysicsTests : IDisposable
{
    private readonly Scene scene = new("navphysics", new GameRandom(9));
    private readonly PhysicsWorld world;
    private readonly Dictionary<(int, int), GameObject> tiles = new();
    private readonly NavSurface surface;

    /// <summary>
    /// Lays 7 x 7 tiles of 1.5 m with centres from -4.5 to 4.5, so the floor ends at 5.25 on each
    /// side. A centre at -0.25 and a height of 0.5 put the tops at height 0.
    /// </summary>
    public NavPhysicsTests()
    {
        world = PhysicsWorld.Of(scene);
        var field = new GameObject(scene, "Field");
        for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
            {
                var tile = new GameObject($"tile{x}_{z}", field.Transform) { Tag = "Ground" };
                tile.Transform.Position = new Vector3(x * 1.5f, -0.25f, z * 1.5f);
                tile.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 0.5f, 1.5f);
                tiles[(x, z)] = tile;
            }
        // A decoration trigger on a tile is not floor, nor is an untagged box.
        var grass = new GameObject("grass", tiles[(3, 3)].Transform);
        grass.AddComponent<BoxCollider>().IsTrigger = true;
        surface = field.AddComponent<NavSurface>();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes an upright capsule whose BaseOffset of 0.6 is half its height, so callers place it at
    /// y = 0.6 to stand on the floor. Turning about the vertical axis stays free.
    /// </summary>
    private (NavMeshAgent agent, Rigidbody body) Cpu(Vector3 at)
    {
        var go = new GameObject(scene, "cpu") { Tag = "Player" };
        go.Transform.Position = at;
        var cap = go.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.2f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.BaseOffset = 0.6f;
        agent.Speed = 3f;
        agent.Acceleration = 20f;
        return (agent, rb);
    }

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) scene.Step(GameClock.FixedDeltaTime);
    }

    [Fact]
    public void SwitchingABodyAgentOffAndOn_KeepsSteeringTheBody_WithoutAllocating()
    {
        var (agent, body) = Cpu(new Vector3(-3, 0.6f, 0));
        Steps(10);
        // Three rounds of switching before measuring let the first-time allocations happen outside
        // the measured part.
        for (int i = 0; i < 3; i++)
        {
            agent.Enabled = false;
            agent.Enabled = true;
            Steps(2);
        }

        var before = AllocationMeter.Start();
        for (int i = 0; i < 20; i++)
        {
            agent.Enabled = false;
            agent.Enabled = true;
            Steps(2);
        }
        long allocated = before.Stop();
        // Asked for only after the meter has stopped, so planning a path is not counted. It shows
        // that the agent still drives its body after all the switching.
        agent.SetDestination(new Vector3(3, 0, 0));
        Steps(10);

        Assert.Equal(0, allocated);
        Assert.True(body.Velocity.X > 0.5f, $"not steered: {body.Velocity}");
    }

    [Fact]
    public void Surface_CollectsOnlySolidGroundBoxes()
    {
        // 7 x 7 tiles make 49; the grass trigger would make it 50 if it were counted.
        Assert.Equal(49, surface.Map.Pieces.Count);
    }

    [Fact]
    public void BodyAgent_WalksAroundAHoleOnTheFloorAndStaysOnIt()
    {
        // The hole lies on the straight line from x = -3 to x = 3, so the agent has to go around
        // it.
        tiles[(0, 0)].SetActive(false);
        var (agent, body) = Cpu(new Vector3(-3, 0.6f, 0));
        Steps(10);

        agent.SetDestination(new Vector3(3, 0, 0));
        // Ends on arrival or after 400 steps. A pending path keeps it going whatever the remaining
        // distance says, and the assertion after the loop tells arrival from running out of steps.
        for (int i = 0; i < 400 && (agent.PathPending || agent.RemainingDistance > 0.1f); i++)
        {
            Steps(1);
            Assert.False(NavTestFloor.InSquare(body.Position, 0, 0), $"over the hole at {body.Position}");
        }

        Assert.True(agent.RemainingDistance <= 0.1f);
        // The body's centre is at about 0.6 when it stands, so a fall through the floor or a hop
        // off it would leave this range.
        Assert.InRange(body.Position.Y, 0.4f, 0.8f);
    }

    [Fact]
    public void PushedBody_FliesOff_TheAgentOnlyBrakesAtItsAcceleration()
    {
        var (agent, body) = Cpu(new Vector3(0, 0.6f, 0));
        agent.Acceleration = 5f;
        Steps(10);

        body.AddForce(new Vector3(0, 4, 12), ForceMode.VelocityChange);
        Steps(1);

        // The push adds 12 and the agent may take off only 5 m/s per second. The 0.5 allowed here
        // equals a tenth of a second of such braking, so an agent that set the velocity outright
        // would fail.
        Assert.InRange(body.Velocity.Z, 11.5f, 12f);
        Assert.True(body.Velocity.Y > 3f);
    }

    /// <summary>
    /// The three ways a box can stop counting as floor and count again: its object, its collider,
    /// or its trigger flag.
    /// </summary>
    public enum TileSwitch { ObjectOn, ColliderEnabled, TriggerOff }

    /// <summary>A tile that was off while the map settled is picked up as soon as it counts as
    /// floor again, also after it was moved while off.</summary>
    [Theory]
    [InlineData(TileSwitch.ObjectOn, false)]
    [InlineData(TileSwitch.ObjectOn, true)]
    [InlineData(TileSwitch.ColliderEnabled, false)]
    [InlineData(TileSwitch.TriggerOff, true)]
    public void ATileSwitchedBackOn_IsWalkableAgain(TileSwitch how, bool movedWhileOff)
    {
        var tile = tiles[(3, 0)];
        var box = tile.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case TileSwitch.ObjectOn: tile.SetActive(false); break;
            case TileSwitch.ColliderEnabled: box.Enabled = false; break;
            case TileSwitch.TriggerOff: box.IsTrigger = true; break;
        }
        Steps(5);
        // The centre of tile (3, 0), as 3 x 1.5 = 4.5. It must be unwalkable first, or the final
        // check would prove nothing.
        var spot = new Vector3(4.5f, 0f, 0f);
        Assert.False(surface.Map.IsWalkable(spot));
        if (movedWhileOff)
        {
            // Beyond the floor's edge at z = -5.25, where no tile was before, so the new spot is
            // walkable only if the map uses the tile's present place.
            tile.Transform.Position = new Vector3(4.5f, -0.25f, -6f);
            Steps(5);
            spot = new Vector3(4.5f, 0f, -6f);
        }

        switch (how)
        {
            case TileSwitch.ObjectOn: tile.SetActive(true); break;
            case TileSwitch.ColliderEnabled: box.Enabled = true; break;
            case TileSwitch.TriggerOff: box.IsTrigger = false; break;
        }
        // A single step must be enough for the map to take the tile back.
        Steps(1);

        Assert.True(surface.Map.IsWalkable(spot));
    }
}
