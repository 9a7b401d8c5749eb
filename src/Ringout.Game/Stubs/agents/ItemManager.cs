using System.Numerics;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for the item pools' throw calls until the real pools land (their own methods
/// take precedence over these).</summary>
public static class ItemManagerEmitStandIn
{
    public static void EmitItemKinoko(this ItemManager items, Vector3 pos, Vector3 v) { }

    public static void EmitItemBomb(this ItemManager items, Vector3 pos, Vector3 v) { }
}
