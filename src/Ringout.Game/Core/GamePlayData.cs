namespace Ringout.Game.Core;

/// <summary>The record of one game: what happened in the round, booked into the user data at its end.</summary>
public sealed class GamePlayData
{
    public int Kills;
    public int GiantMeats;
    public int Kinokos;
    public int Explosives;
    public int AttackTimes;
    public int MaxLevel = 1;
    public int CoinGets;

    /// <summary>Hits of combos longer than one hit, summed.</summary>
    public int HitCombos;
    public bool IsFailPerfectBonus;
    public bool IsFailNoMissBoss;

    public void Reset()
    {
        Kills = 0;
        GiantMeats = 0;
        Kinokos = 0;
        Explosives = 0;
        AttackTimes = 0;
        MaxLevel = 1;
        CoinGets = 0;
        HitCombos = 0;
        IsFailPerfectBonus = false;
        IsFailNoMissBoss = false;
    }
}
