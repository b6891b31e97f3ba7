namespace Dashvale.Game.Player;

/// <summary>What the character is doing; Jump is declared and never used.</summary>
public enum PlayerState
{
    Idle = 0,
    Running = 1,
    Stop = 2,
    Jump = 3,
    Death = 4,
}
