/*
 * Tallies drop effects and ignores every other effect request, so callers run without anything
 * being drawn.
 */
using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for the shared effects: counts what was asked for.</summary>
public sealed class EffectManager : Component
{
    public int DropCount { get; private set; }

    /// <summary>
    /// Leaves DropCount alone, so the tally runs on across initialisations.
    /// </summary>
    public void Initialize() { }

    public void EffectDrop(Vector3 worldPos, bool isPlayer) => DropCount++;

    public void EffectBlood(Vector3 worldPos, Transform target) { }

    public void EffectCoinGet(Vector3 worldPos, int emitNumber) { }

    public void EffectPaper(Vector3 worldPos) { }
}
