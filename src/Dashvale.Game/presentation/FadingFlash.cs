using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>
/// A picture that grows and fades over a short time and then removes itself: muzzle flashes,
/// impacts, shock rings. A stand-in for the eye only, with no body or collider.
/// </summary>
public sealed class FadingFlash : Component
{
    public float duration = 0.3f;

    public float fromScale = 1f;

    public float toScale = 1f;

    public float spin;

    private SpriteRenderer? rend;

    private Color tint = Color.white;

    private float age;

    /// <summary>Makes a flash of <paramref name="sprite"/> at a world point, drawn in the effects layer.</summary>
    public static FadingFlash Spawn(string name, Sprite sprite, Vector3 at, float duration, float fromScale, float toScale, Color tint, int order)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(fromScale, fromScale, 1f);
        go.AddComponent(new SpriteRenderer { sprite = sprite, color = tint, sortingLayerName = SortingLayerNames.Effects, sortingOrder = order });
        return go.AddComponent(new FadingFlash { duration = duration, fromScale = fromScale, toScale = toScale });
    }

    protected override void Start()
    {
        rend = GetComponent<SpriteRenderer>();
        if (rend != null)
        {
            tint = rend.color;
        }
    }

    protected override void LateUpdate()
    {
        age += Time.deltaTime;
        float t = duration > 0f ? MathF.Min(1f, age / duration) : 1f;
        float grow = 1f - ((1f - t) * (1f - t));
        float s = fromScale + ((toScale - fromScale) * grow);
        transform.localScale = new Vector3(s, s, 1f);
        if (spin != 0f)
        {
            transform.Rotate(0f, 0f, spin * Time.deltaTime);
        }

        if (rend != null)
        {
            // Full strength for the first third, then gone by the end.
            float fade = t < 0.33f ? 1f : 1f - ((t - 0.33f) / 0.67f);
            rend.color = tint.WithAlpha(tint.a * fade);
        }

        if (t >= 1f)
        {
            Destroy(gameObject);
        }
    }
}
