namespace Dashvale.Game.Scene;

/// <summary>The one extra mark on a character's face or body.</summary>
public enum CharacterDetail
{
    None,
    Scarf,
    Stripes,
    Freckles,
    Spots,
    Beard,
    Whiskers,
    Bowtie,
    Glasses,
    Cape,
    Eyepatch,
    Confetti,
}
