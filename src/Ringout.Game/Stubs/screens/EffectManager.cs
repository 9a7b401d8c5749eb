using Ringout.Engine;

namespace Ringout.Game.Arena;

/// <summary>Stand-in for the effects: counts the canvas effects asked for.</summary>
public sealed class EffectManager : Component
{
    public int PaperUICalls;
    public int SmokeUICalls;

    public void EffectPaperUI() => PaperUICalls++;

    public void EffectSmokeUI() => SmokeUICalls++;
}
