using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// A quick scale pop of an interface rectangle (a counter's badge) when something lands on it:
/// it swells within a few frames and settles back. Only the drawing grows; the number and the
/// layout stay as they are. Unscaled time, so a slowed game still pops at full speed.
/// </summary>
public sealed class CounterPop : Component
{
    /// <summary>How much larger the rectangle is at the top of the pop (0.2 is a fifth).</summary>
    public float strength = 0.22f;

    /// <summary>Seconds from the start of the pop to rest.</summary>
    public float duration = 0.24f;

    private RectTransform? rect;
    private float age = float.PositiveInfinity;
    private bool scaled;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void OnDisable()
    {
        age = float.PositiveInfinity;
        Apply(1f);
    }

    protected override void LateUpdate()
    {
        if (age >= duration)
        {
            Apply(1f);
            return;
        }

        age += Time.unscaledDeltaTime;
        Apply(1f + (strength * Bump(age / duration)));
    }

    public void Pop() => age = 0f;

    /// <summary>Rises over the first quarter, eases back over the rest; 0 outside 0..1.</summary>
    public static float Bump(float t)
    {
        if (t <= 0f || t >= 1f)
        {
            return 0f;
        }

        if (t < 0.25f)
        {
            return t / 0.25f;
        }

        float back = 1f - ((t - 0.25f) / 0.75f);
        return back * back;
    }

    private void Apply(float scale)
    {
        if (rect == null || (!scaled && scale == 1f))
        {
            return;
        }

        rect.localScale = new Vector2(scale, scale);
        scaled = scale != 1f;
    }
}
