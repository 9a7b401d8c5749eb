/*
 * Uses reflection to check the private members listed in EngineBodySizing against the physics
 * engine in use. Some tests look only at the shape of a member: that it exists, is static or not,
 * and can be sized. Others run the tuning and look at live objects: a new thread's scratch
 * collections, a new world's pools and lists, and a single body's sets. The lists ScratchMembers
 * and WorldMembers drive the checks, so an entry added there is covered without a new test.
 */
using System.Reflection;
using Jitter2.LinearMath;
using Ringout.Engine.Physics;

namespace Ringout.Engine.Tests.Physics;

/// <summary>
/// The allocation tuning reaches into the rigid-body engine's private members by name, and quietly
/// does nothing when one is missing, so an engine upgrade that renames them would bring back
/// allocations in the frame loop without a word. These tests name what the tuning relies on.
/// </summary>
public class EngineInternalsTests
{
    [Fact]
    public void EveryPerThreadScratchCollection_IsThereAsAThreadStaticFieldThatCanBeGivenRoom()
    {
        Assert.All(EngineBodySizing.ScratchMembers, m =>
        {
            var field = EngineBodySizing.ScratchField(m.Owner, m.Field);
            Assert.True(field != null, $"{m.Owner}.{m.Field} is gone");
            Assert.True(field.IsStatic, $"{m.Owner}.{m.Field} is no longer static");
            Assert.True(field.IsDefined(typeof(ThreadStaticAttribute), false), $"{m.Owner}.{m.Field} is no longer per thread");
            // Sizing up front needs both a constructor that takes a capacity and an
            // EnsureCapacity(int), so a type with only one of them fails.
            bool sizable = field.FieldType.GetConstructor([typeof(int)]) != null
                && field.FieldType.GetMethod("EnsureCapacity", [typeof(int)]) != null;
            Assert.True(sizable, $"{m.Owner}.{m.Field} ({field.FieldType.Name}) can no longer be sized up front");
        });
    }

    [Fact]
    public void ReservingThreadScratch_LeavesEveryCollectionInPlaceOnThatThread()
    {
        object?[] values = [];
        // Thread-static fields start out null on a new thread, so whatever is found here was put
        // there by ReserveThreadScratch. The values must be read on this same thread, since
        // another thread would see its own copies.
        var thread = new Thread(() =>
        {
            EngineBodySizing.ReserveThreadScratch();
            values = EngineBodySizing.ScratchMembers
                .Select(m => EngineBodySizing.ScratchField(m.Owner, m.Field)!.GetValue(null)).ToArray();
        });
        thread.Start();
        // Waiting for the thread to end makes sure that values has been filled before it is
        // checked.
        thread.Join();

        Assert.All(values, Assert.NotNull);
    }

    [Fact]
    public void EveryWorldCollection_IsThereAndCanBeGivenRoom()
    {
        Assert.All(EngineBodySizing.WorldMembers, m =>
        {
            var field = EngineBodySizing.WorldField(m.Field);
            Assert.True(field != null, $"World.{m.Field} is gone");
            // These fields are read from a world instance, so a static one would be shared by all
            // worlds.
            Assert.False(field.IsStatic, $"World.{m.Field} is no longer the world's own");
            Assert.True(EngineBodySizing.Sizer(field.FieldType) != null,
                $"World.{m.Field} ({field.FieldType.Name}) can no longer be sized up front");
        });
    }

    [Fact]
    public void ANewWorld_HasItsPoolsFilledAndEveryListSizedUpFront()
    {
        using var f = new PhysicsFixture();
        var world = f.World.World;

        Assert.True(EngineBodySizing.ArbiterPool(world).Count >= EngineBodySizing.PooledArbiters);
        var islands = EngineBodySizing.IslandPool(world);
        Assert.True(islands.Count >= EngineBodySizing.PooledIslands);
        // EnsureCapacity(0) asks for nothing and so grows nothing; it just returns the room the
        // set already has.
        Assert.All(islands, i => Assert.True(EngineBodySizing.IslandSet(i).EnsureCapacity(0) >= EngineBodySizing.IslandBodies));
        Assert.All(EngineBodySizing.WorldMembers, m =>
        {
            int room = Room(EngineBodySizing.WorldField(m.Field)!.GetValue(world)!);
            Assert.True(room >= m.Capacity, $"World.{m.Field} has room for {room}, not {m.Capacity}");
        });
    }

    // The standard collections tell their room when asked for none; the engine's own bag says its size.
    private static int Room(object collection)
    {
        const BindingFlags Any = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = collection.GetType();
        if (EngineBodySizing.Sizer(type)!.Invoke(collection, [0]) is int room) return room;
        return (int)type.GetProperty("InternalSize", Any)!.GetValue(collection)!;
    }

    /// <summary>
    /// Works on a live body because these sets belong to a body or its island and are reached
    /// through the instance.
    /// </summary>
    [Fact]
    public void EveryPerBodySet_IsReachableOnARealBody()
    {
        using var f = new PhysicsFixture();
        var body = f.World.World.CreateRigidBody();
        body.Position = new JVector(0, 1, 0);

        Assert.NotNull(EngineBodySizing.ContactSet(body));
        Assert.NotNull(EngineBodySizing.ConnectionList(body));
        Assert.NotNull(EngineBodySizing.ConstraintSet(body));
        Assert.NotNull(EngineBodySizing.IslandSet(body.Island));
    }
}
