using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// Gives a new engine body room for the contacts, neighbours and joints it will have, so its
/// first contacts in a round do not grow the engine's per-body sets (a floor tile's first touch
/// would otherwise allocate); likewise the islands moving bodies share, and a new world's pools
/// and per-step lists. The sets are private to the engine; this reaches them by name for the
/// pinned engine version and quietly does nothing should they ever be missing.
/// </summary>
internal static class EngineBodySizing
{
    public const int Contacts = 8;
    // A combatant's body is joined to its tail and touches the tails and bodies crowding it.
    public const int Connections = 32;
    public const int Constraints = 4;

    /// <summary>Bodies one island holds without growing: the engine merges every group of dynamic
    /// bodies that touch or are joined into one island, so a few combatants with their tails
    /// pressed together make one.</summary>
    public const int IslandBodies = 64;

    private static bool unavailable;

    public static void Reserve(JRigidBody body)
    {
        if (unavailable) return;
        try
        {
            ContactSet(body).EnsureCapacity(Contacts);
            ConnectionList(body).EnsureCapacity(Connections);
            ConstraintSet(body).EnsureCapacity(Constraints);
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
        catch (NullReferenceException)
        {
            unavailable = true;
        }
    }

    /// <summary>
    /// Gives the island <paramref name="body"/> is in room for <see cref="IslandBodies"/> bodies.
    /// Called when a body starts to move (only moving bodies share islands) and when one leaves
    /// the world (its island goes back to the engine's pool, from which any group may draw it).
    /// </summary>
    public static void ReserveIsland(JRigidBody body)
    {
        if (unavailable) return;
        try
        {
            if (body.Island is { } island) IslandSet(island).EnsureCapacity(IslandBodies);
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
        catch (NullReferenceException)
        {
            unavailable = true;
        }
    }

    /// <summary>Spare contact records and islands put in the engine's pools up front.</summary>
    public const int PooledArbiters = 256;
    public const int PooledIslands = 32;

    /// <summary>The world's own lists that grow with the number of contacts, joints and islands
    /// in a step, and the room each is given.</summary>
    internal static readonly (string Field, int Capacity)[] WorldMembers =
    [
        ("arbiterPool", 1024),
        ("islandPool", 1024),
        ("sortedContacts", 1024),
        ("sortedConstraints", 512),
        ("sortedSmallConstraints", 256),
        ("islandRanges", 512),
        ("dispatchArbiters", 512),
        ("retiredArbiters", 512),
        ("deferredArbiters", 512),
        ("brokenArbiters", 512),
        ("handleToIsland", 2048),
    ];

    /// <summary>The world's contact records by body pair: a dictionary split into shards.</summary>
    internal const string ArbiterTable = "arbiters";
    internal const string ArbiterTableShards = "dictionaries";
    public const int ArbiterRecords = 1024;

    /// <summary>The broad phase's own lists, and the room each is given.</summary>
    internal static readonly (string Field, int Capacity)[] TreeMembers =
    [
        ("movedProxies", 1024),
        ("freeNodes", 256),
        ("tempList", 256),
    ];

    internal static FieldInfo? TreeField(string name) =>
        typeof(DynamicTree).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    internal static Array? ArbiterShards(World world)
    {
        var table = WorldField(ArbiterTable)?.GetValue(world);
        return table?.GetType().GetField(ArbiterTableShards, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)?.GetValue(table) as Array;
    }

    internal static FieldInfo? WorldField(string name) =>
        typeof(World).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);

    private static void EnsureRoom(object? collection, int capacity)
    {
        if (collection != null) Sizer(collection.GetType())?.Invoke(collection, [capacity]);
    }

    /// <summary>The collection's <c>EnsureCapacity(int)</c> (the engine's own bag keeps it internal).</summary>
    internal static MethodInfo? Sizer(Type collection) =>
        collection.GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(int)]);

    /// <summary>
    /// Gives a new world's lists and pools room for a busy round up front. The engine grows them
    /// to the largest step it has seen, so without this a step allocates every time a round
    /// crowds more bodies together than any before it.
    /// </summary>
    public static void ReserveWorld(World world)
    {
        if (unavailable) return;
        try
        {
            foreach (var (name, capacity) in WorldMembers) EnsureRoom(WorldField(name)?.GetValue(world), capacity);
            foreach (var (name, capacity) in TreeMembers) EnsureRoom(TreeField(name)?.GetValue(world.DynamicTree), capacity);
            if (ArbiterShards(world) is { Length: > 0 } shards)
                foreach (var shard in shards) EnsureRoom(shard, ArbiterRecords / shards.Length + 1);
            var arbiters = ArbiterPool(world);
            for (int i = 0; i < PooledArbiters; i++) arbiters.Push(new Arbiter());
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
        catch (NullReferenceException)
        {
            unavailable = true;
        }
    }

    /// <summary>
    /// Fills the engine's pool of spare islands up to <see cref="PooledIslands"/>, each with room
    /// for <see cref="IslandBodies"/>. Every new body takes an island from that pool (building a
    /// field empties it), and a body switched off takes one to stand alone in; one made anew then
    /// grows, or is given room, in the middle of play.
    /// </summary>
    public static void StockIslands(World world)
    {
        if (unavailable) return;
        try
        {
            var islands = IslandPool(world);
            while (islands.Count < PooledIslands)
            {
                var island = new Island();
                IslandSet(island).EnsureCapacity(IslandBodies);
                islands.Push(island);
            }
        }
        catch (MissingMemberException)
        {
            unavailable = true;
        }
        catch (NullReferenceException)
        {
            unavailable = true;
        }
    }

    /// <summary>Room in the engine's per-thread scratch collections (island splitting, tree walks).</summary>
    public const int ScratchCapacity = 4096;

    [ThreadStatic] private static bool scratchReserved;

    /// <summary>
    /// Gives the engine's per-thread scratch collections on this thread room for large scenes at
    /// once. They otherwise grow to the largest island split or tree walk the thread has seen, so
    /// a step could allocate the first time a scene outgrows every earlier one in the process.
    /// </summary>
    public static void ReserveThreadScratch()
    {
        if (scratchReserved) return;
        scratchReserved = true;
        foreach (var (owner, name) in ScratchMembers) ReserveScratch(ScratchField(owner, name));
    }

    /// <summary>The engine's per-thread scratch collections, by owning type and field name.</summary>
    internal static readonly (string Owner, string Field)[] ScratchMembers =
    [
        ("Jitter2.Collision.IslandHelper", "leftSearchQueue"),
        ("Jitter2.Collision.IslandHelper", "rightSearchQueue"),
        ("Jitter2.Collision.IslandHelper", "visitedBodiesLeft"),
        ("Jitter2.Collision.IslandHelper", "visitedBodiesRight"),
        ("Jitter2.Collision.DynamicTree", "_stack"),
    ];

    internal static FieldInfo? ScratchField(string owner, string name) =>
        typeof(JRigidBody).Assembly.GetType(owner)?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public);

    private static void ReserveScratch(FieldInfo? field)
    {
        if (field == null) return;
        var value = field.GetValue(null);
        if (value == null)
        {
            // The engine makes a thread's collection when it first needs one; this one is used instead.
            if (field.FieldType.GetConstructor([typeof(int)]) is not { } make) return;
            field.SetValue(null, make.Invoke([ScratchCapacity]));
            return;
        }
        field.FieldType.GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(value, [ScratchCapacity]);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    internal static extern ref HashSet<Arbiter> ContactSet(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    internal static extern ref List<JRigidBody> ConnectionList(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    internal static extern ref HashSet<Constraint> ConstraintSet(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    internal static extern ref HashSet<JRigidBody> IslandSet(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "arbiterPool")]
    internal static extern ref Stack<Arbiter> ArbiterPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    internal static extern ref Stack<Island> IslandPool(World world);
}
