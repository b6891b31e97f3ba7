using Dashvale.Engine.UI;

namespace Dashvale.Game.Core;

/// <summary>
/// The full-screen shade behind an overlay panel. While the panel is open it catches every
/// press around the card, so a tap beside a panel never reaches the screen or the game
/// underneath; once the panel is closed it lets everything through at once, even while the
/// card is still shrinking away. Its darkness follows the card's scale.
/// </summary>
public sealed class PanelDimmer : Component
{
    /// <summary>The panel whose open flag and scale this shade follows.</summary>
    public GameObject? panel;

    /// <summary>The shade's alpha with the panel at full size.</summary>
    public float opacity = 0.45f;

    private Image? shade;

    protected override void Awake()
    {
        shade = GetComponent<Image>();
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (shade == null || panel == null)
        {
            return;
        }

        var canvas = CanvasManager.instance;
        shade.raycastTarget = canvas != null && canvas.IsPanelOpen(panel);
        float size = Math.Clamp(panel.transform.localScale.X, 0f, 1f);
        var color = shade.color;
        float alpha = opacity * size;
        if (color.a != alpha)
        {
            shade.color = color.WithAlpha(alpha);
        }
    }
}
