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

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JRigidBody> ConnectionList(JRigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConstraints")]
    private static extern ref HashSet<Constraint> ConstraintSet(JRigidBody body);
}
