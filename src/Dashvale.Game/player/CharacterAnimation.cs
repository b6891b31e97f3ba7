namespace Dashvale.Game.Player;

/// <summary>
/// The character's animation states and the triggers that lead to them; each trigger but
/// <see cref="Reset"/> shares its state's name.
/// </summary>
public static class CharacterAnimation
{
    public const string Idle = "idle";

    public const string Run = "run";

    public const string Stop = "stop";

    public const string FallForward = "fall_forward";

    public const string FallBackward = "fall_backward";

    /// <summary>Back to <see cref="Idle"/>, from any state.</summary>
    public const string Reset = "reset";
}
