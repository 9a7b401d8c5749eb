using System.Numerics;
using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for the field manager: one field, an evenly spaced ring, the origin as safe spot.</summary>
public sealed class FieldManager : Component
{
    public FieldHandler? CurrentField;

    /// <summary>Where <see cref="GetSafeArea"/> puts a returning player.</summary>
    public Vector3 SafePosition;

    public int NextFieldCalls { get; private set; }
    public int NextColorCalls { get; private set; }

    public void Initialize(bool isForce) { }

    public void NextField(bool useRandom) => NextFieldCalls++;

    public void NextColor(bool useRandom) => NextColorCalls++;

    public GameObject? GetSafeArea(out Vector3 safePos)
    {
        safePos = SafePosition;
        return CurrentField?.GameObject;
    }

    public Vector3[] GetRingPosition(int emitValue, float radius, Vector3 startPosition, Vector3 eulerAngle)
    {
        var points = new Vector3[Math.Max(0, emitValue)];
        for (int i = 0; i < points.Length; i++)
        {
            float a = MathF.Tau * i / points.Length;
            points[i] = startPosition + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
        }
        return points;
    }
}
