using Dashvale.Engine.UI;

namespace Dashvale.Game.Player;

/// <summary>
/// Puts the run's score label at a fixed point of the world, (0, 2.5), on its first frame, so
/// it sits at the same place over the scene on every screen shape. Interface objects are laid
/// out in viewport pixels here, so the world point goes through the main camera first.
/// </summary>
public sealed class ScorePositioner : Component
{
    public static readonly Vector3 ScorePosition = new(0f, 2.5f, 0f);

    protected override void Start()
    {
        var rect = GetComponent<RectTransform>();
        var camera = Camera.main;
        if (rect == null || camera == null)
        {
            return;
        }

        var pixel = camera.WorldToScreenPoint(ScorePosition);
        rect.PlacePivotAt(new Vector2(pixel.X, pixel.Y));
    }
}
