namespace Dashvale.Game.Platform;

/// <summary>The outcome of a sign-in to the game services, as the kit reports it.</summary>
public enum SignInStatus
{
    Success,
    UiSignInRequired,
    DeveloperError,
    NetworkError,
    InternalError,
    Canceled,
    AlreadyInProgress,
    Failed,
    NotAuthenticated,
}
