using Dashvale.Engine.UI;
using Dashvale.Game.Core;

namespace Dashvale.Game.Presentation;

/// <summary>
/// The game-over card's rewards, all drawn only: the run's score counts up from zero on a
/// stand-in label (the game's own score label keeps its text, drawn see-through), a "New best!"
/// ribbon bursts out as the count passes the old best, and the run's gems are shown beside the
/// bank. The best is a stand-in too: it shows the old best until the count passes it, then
/// follows the count, so "Best" never runs ahead of "Score". It reads the game manager when the
/// card comes up, which is before the game over has moved the best, and writes nothing to it.
/// Real time, so it plays the same whatever the clock's scale.
/// <para>
/// One press plays again: the hold key (Space unless rebound), Enter or a gamepad's A (released while the card is frontmost
/// and the focus ring hidden; with the ring shown those keys press the focused control), or a
/// click on the shade beside the buttons.
/// </para>
/// </summary>
public sealed class GameOverCard : Component
{
    /// <summary>The least gap between two ticks of the count, in seconds.</summary>
    public const float TickGap = 0.05f;

    private const float TickVolume = 0.4f;
    private const float RibbonPopSeconds = 0.35f;
    private const float ScorePopSeconds = 0.22f;
    private const float DuckSeconds = 1.5f;

    // The hold key's slot is set from the bindings at each look.
    private readonly KeyCode[] playKeys = [KeyCode.Space, KeyCode.Return];

    public Text? countingScore;

    public RectTransform? ribbon;

    public RectTransform? burst;

    public Image? burstImage;

    public Text? runGems;

    public Text? countingBest;

    /// <summary>The shade under the card: a click that starts and ends on it plays again.</summary>
    public GameObject? shade;

    private int score;
    private int bestBefore;
    private bool newBest;
    private float duration;
    private float elapsed;
    private int shown;
    private float sinceTick;
    private float ribbonTime;
    private bool ribbonUp;
    private int shownBest = -1;
    private KeyCode heldKey;
    private bool pressOnShade;

    // The run last shown, so coming back to the card from a shop shows it as it was left.
    private int shownRun = -1;

    /// <summary>Whether this card celebrates a new best.</summary>
    public bool isNewBest => newBest;

    /// <summary>Whether the count has landed (its little jump done) and a new best's ribbon has popped in.</summary>
    public bool hasSettled => elapsed >= duration + ScorePopSeconds && (!newBest || (ribbonUp && ribbonTime >= RibbonPopSeconds));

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
            ShowBest();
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
        ShowBest();
        heldKey = KeyCode.None;
        pressOnShade = false;

        int gems = gm.GetLastRunCurrency();
        if (runGems != null)
        {
            // A run without gems says nothing rather than "+0".
            runGems.gameObject.SetActive(gems > 0);
            runGems.text = gems > 0 ? "+" + gems.ToString(System.Globalization.CultureInfo.InvariantCulture) + (gems == 1 ? " gem this run" : " gems this run") : string.Empty;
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
            ShowBest();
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
        PlayAgainOnOnePress();
    }

    /// <summary>The old best until the count passes it, then the count.</summary>
    private void ShowBest()
    {
        int best = Math.Max(bestBefore, shown);
        if (best == shownBest)
        {
            return;
        }

        shownBest = best;
        countingBest?.SetNumber(best);
    }

    private void PlayAgainOnOnePress()
    {
        var ui = UISystem.Of(GameRuntime.Current);
        playKeys[0] = GameRuntime.Current.keyboard.bindings.hold;
        for (int i = 0; i < playKeys.Length; i++)
        {
            var key = playKeys[i];
            if (Input.GetKeyDown(key) && !Input.IsKeyUsed(key) && !ui.focus.isShown && IsFrontmost(ui))
            {
                heldKey = key;
            }
        }

        if (heldKey != KeyCode.None && Input.GetKeyUp(heldKey))
        {
            bool play = !Input.IsKeyUsed(heldKey) && !ui.focus.isShown && IsFrontmost(ui);
            heldKey = KeyCode.None;
            if (play)
            {
                PlayAgain();
                return;
            }
        }

        // A click, not the hold key's press (which the keys above answer). The shade catches the
        // press, so the pointer is not held for the game: read the press itself.
        var pointer = GameRuntime.Current.pointer;
        if (pointer.pressedThisFrame)
        {
            pressOnShade = heldKey == KeyCode.None && IsOnShade(ui);
        }

        if (pointer.releasedThisFrame)
        {
            bool play = pressOnShade && IsOnShade(ui);
            pressOnShade = false;
            if (play)
            {
                PlayAgain();
            }
        }
    }

    private static void PlayAgain() => GameManager.instance?.SetGameplay();

    private bool IsOnShade(UISystem ui)
    {
        var at = Input.mousePosition;
        return shade != null && ui.Raycast(new Vector2(at.X, at.Y)) == shade;
    }

    // A point of the viewport beside the card: the shade is what a press there reaches unless a
    // panel or a dialog lies over the card.
    private bool IsFrontmost(UISystem ui)
    {
        if (shade == null || GameManager.instance?.gameState != GameState.GameOver)
        {
            return false;
        }

        return ui.Raycast(new Vector2(Screen.width * 0.02f, Screen.height * 0.5f)) == shade;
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
            float pop = after >= 0f && after < ScorePopSeconds ? DeterministicMath.Sin(after / ScorePopSeconds * MathF.PI) * 0.18f : 0f;
            countingScore.rectTransform.localScale = new Vector2(1f + pop, 1f + pop);
        }

        if (!ribbonUp)
        {
            return;
        }

        float k = MathF.Min(1f, ribbonTime / RibbonPopSeconds);
        float grow = k >= 1f ? 1f : k * (1f + (0.35f * DeterministicMath.Sin(k * MathF.PI)));
        float bob = k >= 1f ? 0.025f * DeterministicMath.Sin((ribbonTime - RibbonPopSeconds) * 4f) : 0f;
        if (ribbon != null)
        {
            ribbon.localScale = new Vector2(grow + bob, grow + bob);
        }

        if (burst != null)
        {
            // The rays fly out with the ribbon, then breathe behind it.
            float breathe = k >= 1f ? 0.06f * DeterministicMath.Sin((ribbonTime - RibbonPopSeconds) * 2.6f) : 0f;
            float size = (0.5f + (0.6f * k)) + breathe;
            burst.localScale = new Vector2(size, size);
            if (burstImage != null)
            {
                burstImage.color = Color.white.WithAlpha(k >= 1f ? 0.8f + breathe : k);
            }
        }
    }
}
