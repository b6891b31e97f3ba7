using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Services;

/// <summary>
/// The game-services entry points beside the sign-in: the board and the achievements. On the
/// desktop it also watches play (no other component calls it): each finished run goes to the
/// board through <see cref="SubmitGameData"/>, and the achievements unlock from the run's score,
/// its near misses, a lived-through sniper event and the first skin bought.
/// </summary>
public sealed class GamingNetworksManager : Component
{
    /// <summary>Near misses in one run for their achievement.</summary>
    public const int NearMissGoal = 10;

    public static GamingNetworksManager? instance;

    public string gameCenterLeaderboard = string.Empty;

    public string playServicesLeaderboard = DesktopAchievements.BestRunsBoard;

    public string[] gameCenterAchievement = [];

    /// <summary>The kit's ids for: the first run, scores of 25, 50 and 100, a sniper event lived through, ten near misses, a first skin.</summary>
    public string[] playServicesAchievement =
    [
        DesktopAchievements.FirstRun,
        DesktopAchievements.Score25,
        DesktopAchievements.Score50,
        DesktopAchievements.Score100,
        DesktopAchievements.SniperSurvived,
        DesktopAchievements.TenNearMisses,
        DesktopAchievements.FirstSkin,
    ];

    /// <summary>The game-services kit; without one the operations only write their lines.</summary>
    public IGameServicesKit? kit;

    private static readonly int[] ScoreGoals = [25, 50, 100];

    private GameState watchedState = GameState.NullState;
    private int nearMisses;
    private int lastCurrency = int.MinValue;
    private bool subscribed;

    // Set when a run starts and cleared when it is recorded, so a GameOver announced again
    // without a new run (a screen closing back to it) records nothing twice.
    private bool runOpen;

    /// <summary>Near misses in the current run.</summary>
    public int runNearMisses => nearMisses;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    protected override void Start()
    {
        PlayerAuthentication();
        var gm = GameManager.instance;
        if (gm != null && !subscribed)
        {
            subscribed = true;
            gm.AddStateChangeHandler(OnGameStateChange);
        }
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null)
        {
            return;
        }

        // The return from the sniper event to play is not announced, so it is watched for here.
        var now = gm.gameState;
        if (watchedState == GameState.SpecialBallEvent && now == GameState.Gameplay)
        {
            Unlock(4);
        }

        watchedState = now;

        // Only a purchase takes from the bank in the shop.
        int currency = gm.GetCurrency();
        if (now == GameState.Unlockables && currency < lastCurrency)
        {
            CheckSkins();
        }

        lastCurrency = currency;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            GameManager.instance?.RemoveStateChangeHandler(OnGameStateChange);
        }
    }

    public void PlayerAuthentication() => Debug.Log("Authenticating Player...");

    /// <summary>Records the run just finished on the board.</summary>
    public void SubmitGameData()
    {
        Debug.Log("Submiting Game Data...");
        var gm = GameManager.instance;
        if (kit != null && gm != null && kit.IsAuthenticated())
        {
            kit.ReportScore(gm.GetScore(), playServicesLeaderboard);
        }
    }

    public void ShowLeaderboards()
    {
        Debug.Log("Showing Leaderboards...");
        if (kit == null)
        {
            return;
        }

        if (kit.IsAuthenticated())
        {
            kit.ShowLeaderboardUI();
        }
        else
        {
            kit.Authenticate(OnSignedInForLeaderboards);
        }
    }

    public void ShowAchievements()
    {
        Debug.Log("Showing Achievements...");
        if (kit == null)
        {
            return;
        }

        if (kit.IsAuthenticated())
        {
            kit.ShowAchievementsUI();
        }
        else
        {
            kit.Authenticate(OnSignedInForAchievements);
        }
    }

    // "successfull" is spelt as the services' handlers have always been named.
    public void PlayerAuthenticationSuccessfull1() => Debug.Log("Player authentication successfull.");

    public void PlayerAuthenticationSuccessfull2(string userID) => Debug.Log("Player (" + userID + ") authentication successfull.");

    public void PlayerAuthenticationFailed(string error) => Debug.Log("Player authentication failed: " + error);

    /// <summary>A ball passed close by during play.</summary>
    public void NearMiss()
    {
        nearMisses++;
        if (nearMisses == NearMissGoal)
        {
            Unlock(5);
        }
    }

    private void OnGameStateChange()
    {
        var gm = GameManager.instance!;
        switch (gm.gameState)
        {
            case GameState.Gameplay:
                nearMisses = 0;
                runOpen = true;
                break;
            case GameState.GameOver when runOpen:
                runOpen = false;
                OnRunFinished(gm.GetScore());
                break;
        }

        // Also finds a skin bought before these achievements existed.
        CheckSkins();
    }

    private void OnRunFinished(int score)
    {
        SubmitGameData();
        Unlock(0);
        for (int i = 0; i < ScoreGoals.Length; i++)
        {
            if (score >= ScoreGoals[i])
            {
                Unlock(1 + i);
            }
        }
    }

    private void CheckSkins()
    {
        // The carousel registers when the shop first opens: until then the field may still hold
        // the one of a game that has ended (a session before Watch replay), which is not this one's.
        var carousel = SkinCarousel.instance;
        if (carousel.IsAlive() && carousel!.GetBoughtSkinsCount() > 0)
        {
            Unlock(6);
        }
    }

    private void Unlock(int index)
    {
        if (kit != null && index < playServicesAchievement.Length && kit.IsAuthenticated())
        {
            kit.UnlockAchievement(playServicesAchievement[index]);
        }
    }

    private void OnSignedInForLeaderboards(bool success)
    {
        if (success)
        {
            kit!.ShowLeaderboardUI();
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
