using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Fades a short notice in as it is switched on, drops it a few pixels into place, and fades it
/// out over its last moments; whoever shows it still decides when it goes. It belongs to the
/// start screen, whose top left corner is free: over any other screen (a shop's back button
/// sits there) it is not drawn. Drawing only: it scales the alpha of the notice's own graphics.
/// Real time, as notices are timed.
/// </summary>
public sealed class ToastFade : Component
{
    private const float FadeIn = 0.25f;
    private const float FadeOut = 0.5f;
    private const float Drop = 12f;

    /// <summary>How long the notice stays up, in seconds; the fade out ends there.</summary>
    public float seconds = 3f;

    private Graphic[] graphics = [];
    private Color[] colors = [];
    private RectTransform? rect;
    private Vector2 restAt;
    private float shownAt;

    protected override void Awake()
    {
        graphics = gameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
        colors = new Color[graphics.Length];
        for (int i = 0; i < graphics.Length; i++)
        {
            colors[i] = graphics[i].color;
        }

        rect = GetComponent<RectTransform>();
        restAt = rect?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void OnEnable()
    {
        shownAt = Time.unscaledTime;
        Apply(0f);
    }

    protected override void Update() => Apply(Time.unscaledTime - shownAt);

    private void Apply(float since)
    {
        float fadeIn = Math.Clamp(since / FadeIn, 0f, 1f);
        float alpha = fadeIn * Math.Clamp((seconds - since) / FadeOut, 0f, 1f);
        var screens = CanvasManager.instance;
        if (screens != null && screens.startScreen != null && !screens.startScreen.activeInHierarchy)
        {
            alpha = 0f;
        }

        for (int i = 0; i < graphics.Length; i++)
        {
            graphics[i].color = colors[i].WithAlpha(colors[i].a * alpha);
        }

        if (rect != null)
        {
            float ease = 1f - ((1f - fadeIn) * (1f - fadeIn));
            rect.anchoredPosition = restAt + new Vector2(0f, (1f - ease) * Drop);
        }
    }
}
