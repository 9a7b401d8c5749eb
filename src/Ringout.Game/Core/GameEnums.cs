namespace Ringout.Game.Core;

/// <summary>The game controller's phase.</summary>
public enum GameState { Title = 0, ReadyGo = 1, Gaming = 2, CheckContinue = 3, Result = 4, Roulette = 5 }

/// <summary>The play mode of the current game.</summary>
public enum GameMode { Common = 0, Match = 1, Event = 2 }

/// <summary>The kind of the current stage.</summary>
public enum GameStage { Common = 0, Boss = 1, Bonus = 2 }
