using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Keeps its rectangle as wide as the text on the same object, so whatever lines things up
/// beside a label sees the width the label really takes. It fits after the frame's updates and
/// routines have written their texts; a component that needs the width sooner calls
/// <see cref="SetLayoutHorizontal"/> itself.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    private Text? text;
    private RectTransform? rectTransform;

    public bool horizontalFit { get; set; } = true;

    /// <summary>The widest the rectangle grows; a longer text is left to its own shrinking.</summary>
    public float maxWidth { get; set; } = float.PositiveInfinity;

    /// <summary>Applies the fit now; a rectangle without a fitter is left as it is.</summary>
    public static void Fit(RectTransform? rect)
    {
        rect?.GetComponent<ContentSizeFitter>()?.SetLayoutHorizontal();
    }

    /// <summary>Sets the rectangle's width to the text's preferred width, up to <see cref="maxWidth"/>.</summary>
    public void SetLayoutHorizontal()
    {
        if (!horizontalFit)
        {
            return;
        }

        text ??= GetComponent<Text>();
        rectTransform ??= GetComponent<RectTransform>();
        if (text == null || rectTransform == null)
        {
            return;
        }

        float width = MathF.Min(text.preferredWidth, maxWidth);
        if (rectTransform.rect.width != width)
        {
            rectTransform.SetWidth(width);
        }
    }

    protected override void LateUpdate() => SetLayoutHorizontal();
}
