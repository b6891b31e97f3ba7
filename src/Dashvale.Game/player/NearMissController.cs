using Dashvale.Game.Scene;

namespace Dashvale.Game.Player;

/// <summary>
/// The near-miss word over the character. Each time it is shown it starts 1.8 units above the
/// detector's origin and floats 1 unit up over 1 s with the tweening facility; a second near miss
/// while it shows does not start it again (it is already active). Beside the float it pops in
/// (overshooting its size, then settling). Drawing only: the object has no body and nothing reads it.
/// </summary>
public sealed class NearMissController : Component
{
    /// <summary>Where the word starts, in units above its parent's origin.</summary>
    public const float StartHeight = 1.8f;

    /// <summary>How far it floats up, in units, and over how many seconds.</summary>
    public const float FloatHeight = 1f;
    public const float FloatTime = 1f;

    // Game seconds; the detector hides the word after half a second.
    private const float PopTime = 0.16f;

    private float shownFor;

    protected override void Awake()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.sprite = RewardArt.closeWord;
        }
    }

    protected override void OnEnable()
    {
        transform.localPosition = new Vector3(0f, StartHeight, 0f);
        Vector3 from = transform.position;
        Tween.MoveTo(gameObject, new Vector3(from.X, from.Y + FloatHeight, 0f), FloatTime);
        shownFor = 0f;
        Pop();
    }

    protected override void Update()
    {
        shownFor += Time.deltaTime;
        Pop();
    }

    private void Pop()
    {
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
