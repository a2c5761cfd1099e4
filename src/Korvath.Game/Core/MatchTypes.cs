namespace Korvath.Game.Core;

/// <summary>The half of the arena a fighter stands on; the human player and team 0 are on the left.</summary>
public enum Player_Side { Left = 0, Right = 1 }

/// <summary>The match state machine's states.</summary>
public enum Gameplay_State { None = 0, Pregame = 1, Ingame = 2, Pause = 3, PostGame = 4 }
