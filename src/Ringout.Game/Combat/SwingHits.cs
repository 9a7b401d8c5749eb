namespace Ringout.Game.Combat;

/// <summary>
/// The IDs of the combatants hit during the swings in progress, so that one swing pushes each
/// victim once. The roster keeps one for all its combatants; a swing ending clears it.
/// </summary>
public sealed class SwingHits
{
    private ulong bits;

    public bool Contains(int id) => (uint)id < 64 && (bits & (1UL << id)) != 0;

    public void Add(int id)
    {
        if ((uint)id < 64) bits |= 1UL << id;
    }

    public void Clear() => bits = 0;
}
