using Dashvale.Game.Scene;

namespace Dashvale.Game.Player;

/// <summary>
/// The near-miss word over the character: it pops in (overshooting its size, then settling) and
/// floats up a little while it shows. Drawing only: the object has no body and nothing reads it.
/// It stands just over the head and rises less than half a unit, so it stays under the counters.
/// </summary>
public sealed class NearMissController : Component
{
    public const float RestHeight = 0.6f;

    // Game seconds; the detector hides the word after half a second.
    private const float PopTime = 0.16f;
    private const float Rise = 0.4f;
    private const float RiseTime = 0.5f;

    private float shownFor;

    protected override void Awake()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.sprite = RewardArt.closeWord;
        }
    }

    protected override void OnEnable() => Replay();

    protected override void Update()
    {
        shownFor += Time.deltaTime;
        Pose();
    }

    /// <summary>Starts the pop again; a second near miss while the word shows.</summary>
    public void Replay()
    {
        shownFor = 0f;
        Pose();
    }

    private void Pose()
    {
        float rise = Tween.Evaluate(Ease.EaseOutSine, Math.Clamp(shownFor / RiseTime, 0f, 1f)) * Rise;
        transform.localPosition = new Vector3(0f, RestHeight + rise, 0f);
        float scale = PopScale(shownFor / PopTime);
        transform.localScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>From small to a quarter over full size and back to 1, over t = 0..1.</summary>
    private static float PopScale(float t)
    {
        if (t >= 1f)
        {
            return 1f;
        }

        return t < 0.5f ? 0.5f + (1.5f * t) : 1.25f - (0.5f * (t - 0.5f));
    }
}
