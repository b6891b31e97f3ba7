using System.Globalization;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.UI;

/// <summary>
/// A label drawn inside its rectangle. <see cref="fontSize"/> is in reference pixels and grows
/// with the canvas scale and every local scale above. A label does not catch presses unless
/// <see cref="Graphic.raycastTarget"/> is turned on. A label may keep itself inside its
/// rectangle: <see cref="wrap"/> breaks it into lines at spaces, <see cref="shrinkToFit"/> lowers
/// the size (never under <see cref="minFontSize"/>) until the widest line and every line's
/// height fit. A one-line label may instead keep its end in view (<see cref="keepEndInView"/>, a
/// text field's): too wide, it is drawn as "…" and as much of its end as fits. All of these are
/// worked out once per text, size and rectangle, not every frame.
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

    // The last fit: the lines and the size they are drawn at, for this text in this rectangle.
    private readonly List<string> fittedLines = [];
    private string? fittedText;
    private float fittedFor = -1f;
    private float fittedWidth = -1f;
    private float fittedHeight = -1f;
    private int fittedRules = -1;
    private float fittedSize;

    /// <summary>What stands for the cut-off start of a line that keeps its end in view.</summary>
    public const string Ellipsis = "…";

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

    /// <summary>Breaks the text into lines at spaces so each stays within the rectangle's width.</summary>
    public bool wrap { get; set; }

    /// <summary>Draws the text smaller, down to <see cref="minFontSize"/>, when it would not fit its rectangle.</summary>
    public bool shrinkToFit { get; set; }

    /// <summary>
    /// A line wider than its rectangle shows its end, after "…", instead of running over the
    /// edges: what is being typed stays in sight. Applies without <see cref="wrap"/> only.
    /// </summary>
    public bool keepEndInView { get; set; }

    /// <summary>The text field showing its text (or placeholder) in this label, which draws its caret here.</summary>
    internal TextField? editedBy { get; set; }

    /// <summary>The smallest size <see cref="shrinkToFit"/> goes to, in reference pixels (small print stays legible).</summary>
    public float minFontSize { get; set; } = 11f;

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

    /// <summary>
    /// The lines and the size (in reference pixels) this text is drawn at inside a box of this
    /// size, also in reference pixels. Without <see cref="wrap"/> or <see cref="shrinkToFit"/>
    /// it is the whole text on one line at <see cref="fontSize"/>; with <see cref="keepEndInView"/>
    /// a line too wide is cut to "…" and its end. The list is the label's own
    /// and is rewritten only when the text, the size or the box changes.
    /// </summary>
    public IReadOnlyList<string> Fit(float boxWidth, float boxHeight, out float size)
    {
        int rules = (wrap ? 1 : 0) | (shrinkToFit ? 2 : 0) | (keepEndInView ? 4 : 0);
        if (ReferenceEquals(fittedText, content) && fittedFor == fontSize && fittedWidth == boxWidth
            && fittedHeight == boxHeight && fittedRules == rules && (!shrinkToFit || fittedSize >= minFontSize))
        {
            size = fittedSize;
            return fittedLines;
        }

        fittedText = content;
        fittedFor = fontSize;
        fittedWidth = boxWidth;
        fittedHeight = boxHeight;
        fittedRules = rules;

        var font = GameFont.shared;
        size = fontSize;
        float floor = MathF.Min(minFontSize, fontSize);
        while (true)
        {
            fittedLines.Clear();
            if (wrap)
            {
                Wrap(font, content, size, boxWidth, fittedLines);
            }
            else
            {
                fittedLines.Add(content);
            }

            if (!shrinkToFit || size <= floor)
            {
                break;
            }

            float widest = 0f;
            for (int i = 0; i < fittedLines.Count; i++)
            {
                widest = MathF.Max(widest, font.MeasureWidth(fittedLines[i], size));
            }

            float tall = fittedLines.Count * size;
            if (widest <= boxWidth && tall <= boxHeight)
            {
                break;
            }

            // One line scales straight to the width; wrapped lines re-break at each smaller size.
            float next = wrap ? size - 0.5f : size * MathF.Min(widest > 0f ? boxWidth / widest : 1f, tall > 0f ? boxHeight / tall : 1f);
            size = MathF.Max(floor, MathF.Min(next, size - 0.01f));
        }

        if (keepEndInView && !wrap && fittedLines.Count == 1)
        {
            fittedLines[0] = EndThatFits(font, fittedLines[0], size, boxWidth);
        }

        fittedSize = size;
        return fittedLines;
    }

    // The line itself when it fits, else "…" and the longest end of it that fits beside it (at least its last letter).
    private static string EndThatFits(GameFont font, string line, float size, float width)
    {
        if (line.Length == 0 || font.MeasureWidth(line, size) <= width)
        {
            return line;
        }

        float room = width - font.MeasureWidth(Ellipsis, size) - GameFont.Spacing(size);
        int last = line.Length >= 2 && char.IsLowSurrogate(line[^1]) && char.IsHighSurrogate(line[^2]) ? line.Length - 2 : line.Length - 1;
        int start = 0;
        while (start < last)
        {
            // Letters drop off whole: a surrogate pair goes with its first half.
            start += char.IsHighSurrogate(line[start]) && start + 1 < line.Length && char.IsLowSurrogate(line[start + 1]) ? 2 : 1;
            if (font.MeasureWidth(line.AsSpan(start), size) <= room)
            {
                break;
            }
        }

        return Ellipsis + line[Math.Min(start, last)..];
    }

    // Greedy breaking at spaces and at line breaks; a word longer than the width keeps a line of its own.
    private static void Wrap(GameFont font, string text, float size, float width, List<string> into)
    {
        int lineStart = 0;
        int lastBreak = -1;
        for (int i = 0; i <= text.Length; i++)
        {
            bool end = i == text.Length;
            char c = end ? '\n' : text[i];
            if (c != ' ' && c != '\n')
            {
                continue;
            }

            if (lastBreak >= lineStart && font.MeasureWidth(text.AsSpan(lineStart, i - lineStart), size) > width)
            {
                // The words up to the last space fit; this word starts the next line.
                into.Add(text[lineStart..lastBreak]);
                lineStart = lastBreak + 1;
            }

            if (c == '\n')
            {
                into.Add(text[lineStart..i]);
                lineStart = i + 1;
                lastBreak = -1;
            }
            else
            {
                lastBreak = i;
            }
        }
    }
}
