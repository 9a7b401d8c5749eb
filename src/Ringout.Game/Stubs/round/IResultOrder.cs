namespace Ringout.Game.Agents;

/// <summary>Stand-in: the result order's sizing call.</summary>
public interface IResultOrder
{
    void SetupOrder(int value);
}
