using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Hangs a tutorial hint just under a world height (the walkway's front edge), centred across
/// the screen, so it stays on the wall and off the track, the character and the balls' arcs on
/// every screen shape. Where the wall is too short for it, it keeps to the screen's bottom.
/// </summary>
public sealed class HintPositioner : Component
{
    /// <summary>The world height the hint's top stays under.</summary>
    public float belowWorldY;

    /// <summary>Viewport pixels between that height and the hint's top, and kept from the screen's bottom.</summary>
    public float margin = 10f;

    private RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void OnEnable() => Place();

    // The window can change shape while a hint shows.
    protected override void LateUpdate() => Place();

    private void Place()
    {
        var camera = Camera.main;
        if (rect == null || camera == null)
        {
            return;
        }

        var edge = camera.WorldToScreenPoint(new Vector3(0f, belowWorldY, 0f));
        float half = rect.GetViewportRect().height * 0.5f;
        float y = MathF.Max(edge.Y - margin - half, half + margin);
        rect.PlacePivotAt(new Vector2(camera.pixelWidth * 0.5f, y));
    }
}
