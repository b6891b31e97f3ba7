/*
 * Polls the game manager's best score on enable and each frame, rewriting the label only when it
 * changes.
 */
using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>Shows the best score on the start screen, refreshed whenever the screen appears.</summary>
public sealed class BestScoreLabel : Component
{
    private Text? label;
    /// <summary>
    /// Below zero, so a first best score of 0 still gets written.
    /// </summary>
    private int shown = -1;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        label ??= GetComponent<Text>();
        var gm = GameManager.instance;
        // A missing label or manager leaves shown untouched, so the next update retries.
        if (label == null || gm == null || gm.highscore == shown)
        {
            return;
        }

        shown = gm.highscore;
        label.text = "Best: " + shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
