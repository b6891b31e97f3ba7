using System.Globalization;
using Dashvale.Engine.UI;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Sits on the run's score label: each time the number goes up it ticks (the point cue) and its
/// digits pop. It reads the label the game writes and changes only its drawn size, so the
/// number and when it changes are the game's own. A lower number (a new run) just resets.
/// </summary>
public sealed class ScorePop : Component
{
    public float strength = 0.2f;

    public float duration = 0.2f;

    /// <summary>Points come fast; the tick stays under the other sounds.</summary>
    public float cueVolume = 0.6f;

    private Text? label;
    private float restSize;
    private string? seen;
    private int shown;
    private float age = float.PositiveInfinity;

    protected override void Awake()
    {
        label = GetComponent<Text>();
        restSize = label?.fontSize ?? 0f;
    }

    protected override void OnEnable()
    {
        // Shown again for a new run: whatever it shows now is where it starts.
        age = float.PositiveInfinity;
        seen = null;
        if (label != null)
        {
            label.fontSize = restSize;
        }
    }

    protected override void LateUpdate()
    {
        if (label == null)
        {
            return;
        }

        // The label's text is a new string only when its number changed.
        string now = label.text;
        if (!ReferenceEquals(now, seen))
        {
            bool known = seen != null;
            seen = now;
            if (int.TryParse(now, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
            {
                if (known && value > shown)
                {
                    age = 0f;
                    SoundManager.instance?.PlayCue(Cue.Point, cueVolume);
                }

                shown = value;
            }
        }

        if (age < duration)
        {
            age += Time.unscaledDeltaTime;
            label.fontSize = restSize * (1f + (strength * CounterPop.Bump(age / duration)));
        }
        else if (label.fontSize != restSize)
        {
            label.fontSize = restSize;
        }
    }
}
