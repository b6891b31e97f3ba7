using System.Collections;
using System.Globalization;
using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Sits on a label that shows a whole number and makes it count to a new value over
/// <see cref="duration"/> seconds instead of jumping. Counts do not cancel each other: each
/// writes the label every frame until it ends, the one started last writing last, so callers
/// that pass the true total with <see cref="SetValue"/> always end on it.
/// </summary>
public sealed class SmoothValueChanger : Component
{
    public int duration = 1;

    public bool negativeNumbers;

    private Text? textComponent;

    // Hiding the label ends its counts; it then shows where the last one was going.
    private int runningCounts;
    private int lastTarget;

    protected override void Start()
    {
        textComponent = GetComponent<Text>();
    }

    protected override void OnDisable()
    {
        // Only deactivation ends routines; a disabled component's counts carry on.
        if (runningCounts > 0 && !gameObject.activeInHierarchy)
        {
            runningCounts = 0;
            textComponent?.SetNumber(lastTarget);
        }
    }

    /// <summary>Counts to <paramref name="value"/>; a negative value is dropped unless <see cref="negativeNumbers"/> is on.</summary>
    public void SetValue(int value)
    {
        if (value >= 0 || negativeNumbers)
        {
            StartCoroutine(ChangeValue(value));
        }
    }

    /// <summary>Counts from the number shown now to that number plus <paramref name="value"/>.</summary>
    public void AddValue(int value)
    {
        if (TryReadShown(out int shown))
        {
            SetValue(shown + value);
        }
    }

    private IEnumerator ChangeValue(int targetValue)
    {
        if (!TryReadShown(out int start))
        {
            yield break;
        }

        var text = textComponent!;
        runningCounts++;
        lastTarget = targetValue;
        float timer = 0f;
        while (timer < duration)
        {
            text.SetNumber((int)Lerp(start, targetValue, timer / duration));
            yield return null;
            timer += Time.deltaTime;
        }

        text.SetNumber(targetValue);
        runningCounts = Math.Max(0, runningCounts - 1);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    private bool TryReadShown(out int value)
    {
        // A count can begin before the label's first frame, when its screen has just been shown.
        textComponent ??= GetComponent<Text>();
        string shown = textComponent?.text ?? string.Empty;
        if (int.TryParse(shown, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
        {
            return true;
        }

        Debug.LogError("SmoothValueChanger on " + name + " cannot count from \"" + shown + "\": it is not a whole number.");
        return false;
    }
}
