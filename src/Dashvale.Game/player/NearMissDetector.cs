using Dashvale.Game.Core;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Player;

/// <summary>
/// A trigger area that travels with the character: every ball that leaves it during normal
/// play pays one unit of run currency and flashes the indicator.
/// </summary>
public sealed class NearMissDetector : Component
{
    public GameObject? nearMissIndicator;

    public GameObject? player;

    // Made once: a method group passed to Invoke is a new delegate at every near miss.
    private Action? hideIndicator;

    protected override void Awake()
    {
        nearMissIndicator?.SetActive(false);
    }

    protected override void Start() => player = GameManager.instance?.player?.gameObject;

    protected override void Update()
    {
        // A new skin replaces the character; follow whichever is current.
        var current = GameManager.instance?.player;
        if (current != null && current.gameObject != player)
        {
            player = current.gameObject;
        }

        if (player.IsAlive())
        {
            transform.position = player!.transform.position;
        }
    }

    protected override void LateUpdate()
    {
        if (GameManager.instance?.gameState != GameState.Gameplay)
        {
            HideNMIndicator();
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Obstacle) || GameManager.instance?.gameState != GameState.Gameplay)
        {
            return;
        }

        GameManager.instance.CollectCurrency(1);
        Services.GamingNetworksManager.instance?.NearMiss();
        nearMissIndicator?.SetActive(true);
        Invoke(hideIndicator ??= HideNMIndicator, 0.5f);
        Answer();
    }

    public void HideNMIndicator() => nearMissIndicator?.SetActive(false);

    /// <summary>What the player sees and hears of a near miss: the word pops, a gem flies from it to the counter.</summary>
    private void Answer()
    {
        SoundManager.instance?.PlayCue(Cue.NearMiss);
        if (nearMissIndicator != null)
        {
            // From just over the word, so the gem never sits on its letters.
            RewardFlights.instance?.GemFrom(nearMissIndicator.transform.drawnPosition + new Vector3(0.5f, 0.45f, 0f));
        }
    }
}
