namespace Dashvale.Game.Presentation;

/// <summary>
/// The ids of the effects <see cref="SoundManager"/> plays by number: each is an index into its
/// <see cref="SoundManager.soundsClip"/>, so the order of the clips is part of the contract.
/// </summary>
public static class SoundId
{
    /// <summary>A ball touches the ground; the bounce draws this or <see cref="BallBounceAlt"/>.</summary>
    public const int BallBounce = 0;

    public const int BallBounceAlt = 1;

    /// <summary>Kept in the list, though nothing plays it.</summary>
    public const int Whoosh = 2;

    public const int CoinCollected = 3;

    public const int CharacterHit = 4;

    public const int SpecialBallFired = 5;

    /// <summary>A product enters the shop carousel's selection.</summary>
    public const int ProductSelected = 6;

    /// <summary>How many effects the list holds.</summary>
    public const int Count = 7;
}
