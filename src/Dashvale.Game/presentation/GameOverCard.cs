using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>
/// The game-over card's rewards, all drawn only: the run's score counts up from zero on a
/// stand-in label (the game's own score label keeps its text, drawn see-through), a "New best!"
/// ribbon bursts out as the count passes the old best, and the run's gems are shown beside the
/// bank. It reads the game manager when the card comes up, which is before the game over has
/// moved the best, and writes nothing to it. Real time, so it plays the same whatever the clock's scale.
/// </summary>
public sealed class GameOverCard : Component
{
    /// <summary>The least gap between two ticks of the count, in seconds.</summary>
    public const float TickGap = 0.05f;

    private const float TickVolume = 0.4f;
    private const float RibbonPopSeconds = 0.35f;
    private const float ScorePopSeconds = 0.22f;
    private const float DuckSeconds = 1.5f;

    public Text? countingScore;

    public RectTransform? ribbon;

    public RectTransform? burst;

    public Image? burstImage;

    public Text? runGems;

    private int score;
    private int bestBefore;
    private bool newBest;
    private float duration;
    private float elapsed;
    private int shown;
    private float sinceTick;
    private float ribbonTime;
    private bool ribbonUp;

    // The run last shown, so coming back to the card from a shop shows it as it was left.
    private int shownRun = -1;

    /// <summary>Whether this card celebrates a new best.</summary>
    public bool isNewBest => newBest;

    /// <summary>The number the count shows now.</summary>
    public int shownScore => shown;

    protected override void OnEnable()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.IsAlive())
        {
            return;
        }

        int run = gm.GetGamesPlayed();
        if (run == shownRun)
        {
            // Back from a shop: no count and no fanfare again.
            elapsed = duration;
            ShowCount(score, quiet: true);
            ShowRibbon(newBest, RibbonPopSeconds);
            return;
        }

        shownRun = run;
        score = gm.GetScore();
        bestBefore = gm.GetHighscore();
        newBest = score > bestBefore;
        duration = score <= 0 ? 0f : Math.Clamp(0.6f + (score / 250f), 0.6f, 1f);
        elapsed = 0f;
        sinceTick = TickGap;
        ShowRibbon(false, 0f);
        shown = -1;
        ShowCount(0, quiet: true);

        int gems = gm.GetLastRunCurrency();
        if (runGems != null)
        {
            runGems.gameObject.SetActive(gems > 0);
            runGems.text = "+" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture) + (gems == 1 ? " gem this run" : " gems this run");
        }
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        elapsed += dt;
        sinceTick += dt;
        if (shown < score)
        {
            float t = duration <= 0f ? 1f : MathF.Min(1f, elapsed / duration);

            // Eased out: quick at first, the last numbers ticking over slowly.
            float eased = 1f - ((1f - t) * (1f - t));
            ShowCount(t >= 1f ? score : (int)(score * eased), quiet: false);
        }

        if (newBest && !ribbonUp && shown > bestBefore)
        {
            ShowRibbon(true, 0f);
            SoundManager.instance?.PlayCue(Cue.NewBest);
            SoundManager.instance?.DuckMusic(DuckSeconds);
        }

        if (ribbonUp)
        {
            ribbonTime += dt;
        }

        Animate();
    }

    private void ShowCount(int value, bool quiet)
    {
        if (value == shown)
        {
            return;
        }

        shown = value;
        countingScore?.SetNumber(value);
        if (!quiet && sinceTick >= TickGap)
        {
            sinceTick = 0f;
            SoundManager.instance?.PlayCue(Cue.CountTick, TickVolume);
        }
    }

    private void ShowRibbon(bool up, float time)
    {
        ribbonUp = up;
        ribbonTime = time;
        ribbon?.gameObject.SetActive(up);
        burst?.gameObject.SetActive(up);
    }

    private void Animate()
    {
        if (countingScore != null)
        {
            // A little jump as the count lands.
            float after = elapsed - duration;
            float pop = after >= 0f && after < ScorePopSeconds ? MathF.Sin(after / ScorePopSeconds * MathF.PI) * 0.18f : 0f;
            countingScore.rectTransform.localScale = new Vector2(1f + pop, 1f + pop);
        }

        if (!ribbonUp)
        {
            return;
        }

        float k = MathF.Min(1f, ribbonTime / RibbonPopSeconds);
        float grow = k >= 1f ? 1f : k * (1f + (0.35f * MathF.Sin(k * MathF.PI)));
        float bob = k >= 1f ? 0.025f * MathF.Sin((ribbonTime - RibbonPopSeconds) * 4f) : 0f;
        if (ribbon != null)
        {
            ribbon.localScale = new Vector2(grow + bob, grow + bob);
        }

        if (burst != null)
        {
            // The rays fly out with the ribbon, then breathe behind it.
            float breathe = k >= 1f ? 0.06f * MathF.Sin((ribbonTime - RibbonPopSeconds) * 2.6f) : 0f;
            float size = (0.5f + (0.6f * k)) + breathe;
            burst.localScale = new Vector2(size, size);
            if (burstImage != null)
            {
                burstImage.color = Color.white.WithAlpha(k >= 1f ? 0.8f + breathe : k);
            }
        }
    }
}
