namespace Ringout.Game.Combat;

/// <summary>The bonus a rank-up grants.</summary>
public enum RankExtraContent { None = 0, AttackPowerAdd5 = 1, TailLengthAdd1 = 2, GetNewSkin = 3 }
