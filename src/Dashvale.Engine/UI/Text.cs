using System.Globalization;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.UI;

/// <summary>
/// A label drawn inside its rectangle. <see cref="fontSize"/> is in reference pixels and grows
/// with the canvas scale and every local scale above. A label does not catch presses unless
/// <see cref="Graphic.raycastTarget"/> is turned on.
/// </summary>
public sealed class Text : Graphic
{
    private string content = string.Empty;

    // What SetNumber / SetNumbers last wrote, so an unchanged number is not formatted again.
    private string? numberText;
    private int firstNumber;
    private int secondNumber;
    private string? numberSeparator;

    // The last width measured, kept while the text and size stay the same.
    private string? measuredText;
    private float measuredSize;
    private float measuredWidth;

    public Text()
    {
        raycastTarget = false;
    }

    public string text
    {
        get => content;
        set => content = value ?? string.Empty;
    }

    public float fontSize { get; set; } = 24f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>The width the text takes on one line, in reference pixels, as the window draws it.</summary>
    public float preferredWidth
    {
        get
        {
            if (!ReferenceEquals(measuredText, content) || measuredSize != fontSize)
            {
                measuredText = content;
                measuredSize = fontSize;
                measuredWidth = GameFont.shared.MeasureWidth(content, fontSize);
            }

            return measuredWidth;
        }
    }

    /// <summary>Shows an integer in plain decimal; called every frame with the same value it allocates nothing.</summary>
    public void SetNumber(int value)
    {
        if (numberText != null && ReferenceEquals(content, numberText) && numberSeparator == null && firstNumber == value)
        {
            return;
        }

        firstNumber = value;
        numberSeparator = null;
        numberText = value.ToString(CultureInfo.InvariantCulture);
        content = numberText;
    }

    /// <summary>Shows two integers with a separator between them ("3/12"); unchanged values allocate nothing.</summary>
    public void SetNumbers(int first, string separator, int second)
    {
        ArgumentNullException.ThrowIfNull(separator);
        if (numberText != null && ReferenceEquals(content, numberText) && numberSeparator == separator
            && firstNumber == first && secondNumber == second)
        {
            return;
        }

        firstNumber = first;
        secondNumber = second;
        numberSeparator = separator;
        numberText = string.Create(CultureInfo.InvariantCulture, $"{first}{separator}{second}");
        content = numberText;
    }
}
