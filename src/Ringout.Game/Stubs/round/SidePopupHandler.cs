using Ringout.Engine;

namespace Ringout.Game.Ui;

/// <summary>Stand-in for the side popups: keeps the names it was given.</summary>
public sealed class SidePopupHandler : Component
{
    public readonly List<string> Combos = new();
    public readonly List<string> Kills = new();

    public void Initialize() { }

    public void OnUpdate() { }

    public void AddComboName(string name) => Combos.Add(name);

    public void AddKillName(string name) => Kills.Add(name);
}
