namespace Ringout.Game.Agents;

/// <summary>Which kind of stage a stage configuration is written for.</summary>
public enum AgentStageType { Enemy = 0, Boss = 1, Bonus = 2 }
