namespace Dashvale.Game.Hazards;

/// <summary>Where a ball or coin is launched from.</summary>
public enum BallType
{
    Left = 0,
    Right = 1,
    TopLeft = 2,
    TopRight = 3,
}
