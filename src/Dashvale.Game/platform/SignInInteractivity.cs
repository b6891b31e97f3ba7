namespace Dashvale.Game.Platform;

/// <summary>Whether a sign-in to the game services may ask the player anything.</summary>
public enum SignInInteractivity
{
    NoPrompt,

    /// <summary>May show the kit's sign-in prompt once; after the player dismissed it, never again.</summary>
    CanPromptOnce,

    CanPromptAlways,
}
