namespace Dashvale.Game.Platform;

/// <summary>
/// The platform's game services: sign-in, achievements and a leaderboard. On the desktop a
/// local profile with achievements and best runs kept in the data folder
/// (<see cref="DesktopGameServicesKit"/>); tests drive a scripted one. Every handler is called
/// once, on the main thread, through the frame loop, never from inside the call that took it.
/// </summary>
public interface IGameServicesKit
{
    /// <summary>A client configuration with no option set.</summary>
    GameServicesConfiguration BuildConfiguration();

    void Initialize(GameServicesConfiguration configuration);

    /// <summary>Lets the kit write its own diagnostic lines to the log.</summary>
    void SetDebugLogEnabled(bool enabled);

    /// <summary>Makes the kit the game's active social platform.</summary>
    void Activate();

    void RequestPermission(string scope, Action<SignInStatus> onResult);

    void Authenticate(SignInInteractivity mode, Action<SignInStatus> onResult);

    /// <summary>An interactive sign-in; the handler hears true when the player is signed in.</summary>
    void Authenticate(Action<bool> onResult);

    bool IsAuthenticated();

    /// <summary>Shows the achievements over the game.</summary>
    void ShowAchievementsUI();

    /// <summary>Shows the leaderboard over the game.</summary>
    void ShowLeaderboardUI();

    /// <summary>Records a finished run's score on the leaderboard.</summary>
    void ReportScore(int score, string leaderboardId);

    /// <summary>Unlocks an achievement; unlocking one already unlocked changes nothing.</summary>
    void UnlockAchievement(string achievementId);
}
