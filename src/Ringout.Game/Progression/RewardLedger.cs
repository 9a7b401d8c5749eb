using Ringout.Engine;

namespace Ringout.Game.Progression;

/// <summary>Where a reward came from, as the round report names it.</summary>
public enum RewardSource { Result, Multiplier, Roulette, BonusRoulette, Reward, Gift, Login, Piece }

/// <summary>What a reward was.</summary>
public enum RewardKind { Exp, Piece, Skin, Treasure }

/// <summary>One reward paid: EXP carries its amount; a skin carries its model in <see cref="Id"/>.</summary>
public readonly record struct RewardEntry(RewardSource Source, RewardKind Kind, int Amount, int Id = -1)
{
    public static string NameOf(RewardSource s) => s switch
    {
        RewardSource.Result => "result",
        RewardSource.Multiplier => "multiplier",
        RewardSource.Roulette => "roulette",
        RewardSource.BonusRoulette => "bonusRoulette",
        RewardSource.Reward => "reward",
        RewardSource.Gift => "gift",
        RewardSource.Login => "login",
        _ => "piece",
    };

    public static string NameOf(RewardKind k) => k switch
    {
        RewardKind.Exp => "exp",
        RewardKind.Piece => "piece",
        RewardKind.Skin => "skin",
        _ => "treasure",
    };
}

/// <summary>
/// Every reward paid in a scene since it was last read: the round report lists what a round and
/// the title around it paid out. Rewards are written down by whoever hands them over.
/// </summary>
public sealed class RewardLedger : IEngineSystem
{
    private readonly List<RewardEntry> entries = new(32);

    /// <summary>The ledger of <paramref name="scene"/>, made on first use.</summary>
    public static RewardLedger Of(Scene scene)
    {
        var l = scene.GetSystem<RewardLedger>();
        if (l != null) return l;
        l = new RewardLedger();
        scene.AddSystem(l);
        return l;
    }

    public IReadOnlyList<RewardEntry> Entries => entries;

    public void Add(RewardSource source, RewardKind kind, int amount, int id = -1) => entries.Add(new RewardEntry(source, kind, amount, id));

    /// <summary>Copies out everything written down so far and starts a new page.</summary>
    public RewardEntry[] Drain()
    {
        var all = entries.ToArray();
        entries.Clear();
        return all;
    }
}

/// <summary>The content of the rewards around a round: the two wheels, the picture table and the login calendar.</summary>
public sealed record RewardContent(RouletteConfigData Roulette, Collection.PieceTableData Pieces, LoginBonusConfig Login)
{
    /// <summary>Loads the shipped content; the picture table keeps its state in <paramref name="scene"/>'s preferences.</summary>
    public static RewardContent Load(Scene scene) =>
        new(RouletteConfigData.Load(), Collection.PieceTableData.Load().Attach(Core.Prefs.Of(scene), Core.RealTime.Of(scene)), LoginBonusConfig.Load());
}
