using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for the fields: snow by a switch, counts of the field and colour steps.</summary>
public sealed class FieldManager : Component
{
    public bool UseSnow;
    public int NextFieldCalls;
    public int NextColorCalls;

    public bool CheckUseSnow() => UseSnow;

    public void NextField(bool useRandom) => NextFieldCalls++;

    public void NextColor(bool useRandom) => NextColorCalls++;
}
