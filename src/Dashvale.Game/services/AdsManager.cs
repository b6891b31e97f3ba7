using System.Collections;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Services;

/// <summary>
/// Drives the advertising kit for the rewarded video: initialises it on the first frame, keeps
/// the rewarded placement loaded, shows the reward buttons while a video is ready, shows the
/// video on request and pays 40 currency when the kit reports it watched to the end. Also the
/// daily-reward test, the network test and the power-up button's hiding. The kit's
/// notifications arrive on the main thread.
/// </summary>
public sealed class AdsManager : Component, IAdsListener
{
    public const int RewardAmount = 40;

    public const float PollSeconds = 0.5f;

    public const double DailyRewardHours = 24.0;

    public const string NotReadyMessage = "Rewarded video is not ready at the moment! Please try again later!";

    public const string FailedMessage = "The ad did not finish due to an error.";

    // The advertising service's id for this game; the same one serves every platform.
    private const string DefaultGameId = "4820316";

    public static AdsManager? instance;

    public string AdsGameIdAndroid = DefaultGameId;

    public string AdsGameIdIOS = DefaultGameId;

    public string AdsGameId = DefaultGameId;

    public bool testMode;

    /// <summary>The placement's base; the first frame appends the platform's suffix for good.</summary>
    public string diamondRewardID = "rewardedVideo";

    private bool isRewardLoading;

    public Button[] diamondsRewardButton = [];

    public Button? powerUpButton;

    private DateTime dailyRewardTime = DateTime.MinValue;

    private bool canDaily;

    /// <summary>The kit the scene gives; without one there is never a video.</summary>
    public IAdvertisingKit? kit;

    /// <summary>How long one load may take before the routine gives up and the next frame asks again.</summary>
    public float loadTimeLimit = 30f;

    // The loading routine's wait, reused by every poll.
    private readonly WaitForSeconds poll = new(PollSeconds);

    private Coroutine? loading;

    // Set by the kit's error notice while a load is pending, so the routine ends and a new one starts.
    private bool loadFailed;

    protected override void Awake() => InstanceRegistration.Plain(ref instance, this);

    protected override void Start()
    {
        if (kit == null)
        {
            return;
        }

        kit.AddListener(this);
        bool iOS = Application.platform == RuntimePlatform.IPhonePlayer;
        AdsGameId = iOS ? AdsGameIdIOS : AdsGameIdAndroid;
        diamondRewardID += iOS ? "_iOS" : "_Android";
        kit.Initialize(AdsGameId, testMode, true);
        loading = StartCoroutine(LoadRewardAdd());
    }

    protected override void Update()
    {
        if (kit == null)
        {
            return;
        }

        if (!kit.IsReady(diamondRewardID) && !isRewardLoading)
        {
            loading = StartCoroutine(LoadRewardAdd());
        }

        if (kit.IsReady(diamondRewardID))
        {
            SetRewardButtons(true);
        }
    }

    protected override void OnDisable()
    {
        // Deactivation ends the routine without letting it clear its flag; clear it here, so
        // loading resumes once the object is back.
        if (!gameObject.activeInHierarchy)
        {
            StopLoading();
        }
    }

    protected override void OnDestroy() => kit?.RemoveListener(this);

    public void ShowDimondRewardedVideo()
    {
        if (kit != null && kit.IsReady(diamondRewardID))
        {
            // The pending load, if its routine has not polled yet, delivered this very video:
            // end it, so the next frame asks for the next one rather than polling for nothing.
            StopLoading();
            kit.Show(diamondRewardID);
        }
        else
        {
            Debug.Log(NotReadyMessage);
        }
    }

    public void OnAdsDidFinish(string placementId, ShowResult result)
    {
        bool ours = string.Equals(placementId, diamondRewardID, StringComparison.Ordinal);
        switch (result)
        {
            case ShowResult.Failed:
                Debug.LogWarning(FailedMessage);
                SetRewardButtons(false);
                break;
            case ShowResult.Skipped when ours:
                SetRewardButtons(false);
                break;
            case ShowResult.Finished when ours:
                GameManager.instance!.AddCurrency(RewardAmount);

                // Saved at once: the reward survives the game ending right after the video.
                SaveManager.instance!.SaveData();

                // Opened, never toggled: a second payout must not close the panel of the first.
                RewardCard.ShowGems(RewardCard.VideoTitle, RewardAmount);
                SetRewardButtons(false);
                break;
        }
    }

    public void OnAdsReady(string placementId)
    {
    }

    public void OnAdsDidError(string message)
    {
        if (isRewardLoading)
        {
            loadFailed = true;
        }
    }

    public void OnAdsDidStart(string placementId)
    {
    }

    public void SetDailyReward() => canDaily = (Application.now - dailyRewardTime).TotalHours >= DailyRewardHours;

    public bool GetDailyReward() => canDaily;

    public void SetRewardTime(DateTime date) => dailyRewardTime = date;

    public DateTime GetRewardTime() => dailyRewardTime;

    public bool InternetAvailable() => Application.internetReachability
        is NetworkReachability.ReachableViaCarrierDataNetwork
        or NetworkReachability.ReachableViaLocalAreaNetwork;

    public void DeactivateAdsButton() => powerUpButton?.gameObject.SetActive(false);

    /// <summary>
    /// One load request, then a poll every half second until the placement is ready. A load
    /// the kit reports failed, or one that outlasts the time limit, ends the routine, so the
    /// next frame's step starts a fresh one: one routine and one request at a time.
    /// </summary>
    private IEnumerator LoadRewardAdd()
    {
        isRewardLoading = true;
        loadFailed = false;
        kit!.Load(diamondRewardID);
        float waited = 0f;
        while (!kit.IsReady(diamondRewardID))
        {
            if (loadFailed || waited >= loadTimeLimit)
            {
                break;
            }

            yield return poll;
            waited += PollSeconds;
        }

        isRewardLoading = false;
        loading = null;
    }

    private void StopLoading()
    {
        StopCoroutine(loading);
        loading = null;
        isRewardLoading = false;
    }

    private void SetRewardButtons(bool active)
    {
        var buttons = diamondsRewardButton;
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i]?.gameObject.SetActive(active);
        }
    }
}
