using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Keeps two interface rectangles side by side, <see cref="spaceBetween"/> apart, centred as a
/// pair on their common anchor point, whatever their widths (a gem and a number that grows).
/// Both rectangles should have their pivots at their centres. Given a <see cref="frame"/> (the
/// pill behind them), it is kept <see cref="padding"/> wider than the pair on each side, between
/// <see cref="minWidth"/> and <see cref="maxWidth"/>.
/// </summary>
public sealed class DynamicAdjuster : Component
{
    public RectTransform? leftSide;

    public RectTransform? rightSide;

    public float spaceBetween;

    public RectTransform? frame;

    public float padding;

    public float minWidth;

    public float maxWidth = float.PositiveInfinity;

    // A screen shown again is laid out before it is drawn.
    protected override void OnEnable() => Adjust();

    // After the frame's counters have written their numbers, so the pair never lags a frame.
    protected override void LateUpdate() => Adjust();

    // Each side's fitter, looked up again only when the side is another rectangle or it has lost its fitter.
    private (RectTransform? side, ContentSizeFitter? fitter) leftFitter, rightFitter;

    private static ContentSizeFitter? Fitter(RectTransform side, ref (RectTransform? side, ContentSizeFitter? fitter) kept)
    {
        if (!ReferenceEquals(kept.side, side) || (kept.fitter != null && !kept.fitter.IsAlive()))
        {
            kept = (side, side.GetComponent<ContentSizeFitter>());
        }

        return kept.fitter;
    }

    /// <summary>Re-centres the pair on its anchor point.</summary>
    public void Adjust()
    {
        if (leftSide == null || rightSide == null)
        {
            return;
        }

        // A label sized to its text must be sized before its width is read.
        Fitter(leftSide, ref leftFitter)?.SetLayoutHorizontal();
        Fitter(rightSide, ref rightFitter)?.SetLayoutHorizontal();
        float wL = leftSide.rect.width;
        float wR = rightSide.rect.width;
        float half = (wL + spaceBetween + wR) * 0.5f;
        leftSide.anchoredPosition = new Vector2((wL * 0.5f) - half, leftSide.anchoredPosition.Y);
        rightSide.anchoredPosition = new Vector2(half - (wR * 0.5f), rightSide.anchoredPosition.Y);
        if (frame != null)
        {
            float width = Math.Clamp((2f * half) + (2f * padding), minWidth, MathF.Max(minWidth, maxWidth));
            if (frame.rect.width != width)
            {
                frame.SetWidth(width);
            }
        }
    }
}
