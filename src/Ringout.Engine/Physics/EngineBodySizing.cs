using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Ringout.Engine.Physics;

/// <summary>
/// Gives a new engine body room for the contacts, neighbours and joints it will have, so its
/// first contacts in a round do not grow the engine's per-body sets (a floor tile's first touch
/// would otherwise allocate). The sets are private to the engine; this reaches them by name
/// for the pinned engine version and quietly does nothing should they ever be missing.
/// </summary>
internal static class EngineBodySizing
{
    public const int Contacts = 8;
    public const int Connections = 8;
    public const int Constraints = 4;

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
}
