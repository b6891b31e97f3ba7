namespace Dashvale.Game.Core;

/// <summary>Announces a state change; handlers read the new state from <see cref="GameManager.gameState"/>.</summary>
public delegate void OnStateChangeHandler();
