using Dashvale.Game.Core;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Services;

/// <summary>
/// Signs the player in to the game services on its first frame and opens the achievements,
/// signing in first when needed. The sign-in state lives in the kit.
/// </summary>
public sealed class GoogleServicesManager : Component
{
    public static GoogleServicesManager? instance;

    /// <summary>The game-services kit (on the desktop, the local profile).</summary>
    public IGameServicesKit? kit;

    protected override void Awake() => InstanceRegistration.Plain(ref instance, this);

    protected override void Start()
    {
        var config = kit!.BuildConfiguration();
        kit.Initialize(config);
        kit.SetDebugLogEnabled(true);
        kit.Activate();
        kit.RequestPermission("email", static _ => { });
        kit.Authenticate(SignInInteractivity.CanPromptOnce, OnFirstSignIn);
    }

    public void showAchievements()
    {
        if (kit!.IsAuthenticated())
        {
            kit.ShowAchievementsUI();
            return;
        }

        kit.Authenticate(OnSignedInForAchievements);
    }

    // A success is information, not an error: logged as one it would greet every launch with "error:".
    private static void OnFirstSignIn(SignInStatus status)
    {
        if (status == SignInStatus.Success)
        {
            Debug.Log(status.ToString());
        }
        else
        {
            Debug.LogError(status.ToString());
        }
    }

    private void OnSignedInForAchievements(bool success)
    {
        if (success)
        {
            kit!.ShowAchievementsUI();
        }
    }
}
