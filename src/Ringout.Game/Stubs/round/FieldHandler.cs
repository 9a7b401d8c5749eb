using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for one field: a list of start points and the ring switches.</summary>
public sealed class FieldHandler : Component
{
    public readonly List<Vector3> PlayerSpawnPoints = new();
    public bool UseRingPosition;
    public bool UseCenterPlayer;
    public float RingRadius = 5f;

    public int GetPlayerSpawnPoints() => PlayerSpawnPoints.Count;

    public Vector3 GetPlayerSpawnPoint(int index) =>
        index >= 0 && index < PlayerSpawnPoints.Count ? PlayerSpawnPoints[index] : Vector3.Zero;
}
