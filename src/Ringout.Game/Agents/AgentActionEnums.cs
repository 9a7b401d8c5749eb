namespace Ringout.Game.Agents;

/// <summary>What a computer player is doing right now.</summary>
public enum AgentActionType { Idle = 0, Wander = 1, Seek = 2, Drive = 3, Flee = 4 }

/// <summary>What a computer player aims at or throws.</summary>
public enum AgentTargetType { None = 0, Player = 1, CPU = 2, Kinoko = 3, Niku = 4, GiantNiku = 5, Bomb = 6 }

/// <summary>Which search volume a computer player switches on.</summary>
public enum AgentSearchType { Sphere = 0, Box = 1 }
