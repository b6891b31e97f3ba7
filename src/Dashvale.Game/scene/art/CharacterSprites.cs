namespace Dashvale.Game.Scene;

/// <summary>
/// Every picture of one character skin. Frames pivot at the feet (bottom-centre) and face right;
/// the shadow is centred.
/// </summary>
public sealed record CharacterSprites(
    string skinName,
    Sprite[] idle,
    Sprite[] run,
    Sprite[] stop,
    Sprite fallForward,
    Sprite fallBackward,
    Sprite shadow);
