using Dashvale.Engine.UI;
using Dashvale.Game.Hazards;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Announces the sniper event: as the crosshair's event starts, a "SNIPER!" band slides in,
/// holds and slides out again over about 1.2 s, with the sting cue and the music dipped under
/// it. Watches the script's event flag only. Like the counters, it fades while a ball passes
/// behind it, so the announcement never hides the threat.
/// </summary>
public sealed class SniperBanner : Component
{
    public SniperScript? sniper;

    public RectTransform? band;

    /// <summary>How far off its place (reference pixels) the band comes in from and leaves to.</summary>
    public float travel = 520f;

    private const float InTime = 0.2f;
    private const float OutStart = 0.95f;
    private const float ShowTime = 1.2f;

    /// <summary>How visible the band stays while a ball is behind it.</summary>
    public float fadedAlpha = 0.35f;

    private const float FadeTime = 0.1f;

    private GraphicsFade? fade;

    private bool wasDuring;

    private float age = -1f;

    protected override void Start()
    {
        if (band == null)
        {
            return;
        }

        fade = new GraphicsFade(band.gameObject);
        band.gameObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (sniper == null || band == null)
        {
            return;
        }

        bool during = sniper.duringEvent;
        if (during && !wasDuring)
        {
            age = 0f;
            band.gameObject.SetActive(true);
            SoundManager.instance?.PlayCue(Cue.SniperSting);
            SoundManager.instance?.DuckMusic(1.2f);
        }

        wasDuring = during;
        if (age < 0f)
        {
            return;
        }

        age += Time.deltaTime;
        if (age >= ShowTime)
        {
            age = -1f;
            band.gameObject.SetActive(false);
            return;
        }

        // In fast with a small overshoot, a still hold, then out the other side.
        float x;
        float s = 1f;
        if (age < InTime)
        {
            x = -travel * (1f - Ease(age / InTime));
        }
        else if (age < OutStart)
        {
            x = 0f;
            float held = (age - InTime) / 0.12f;
            s = held < 1f ? 1f + (0.12f * (1f - held)) : 1f;
        }
        else
        {
            float t = (age - OutStart) / (ShowTime - OutStart);
            x = travel * t * t;
        }

        band.anchoredPosition = new Vector2(x, 0f);
        band.localScale = new Vector2(s, s);
        fade?.StepToward(HudFade.instance?.AnyBallBehind(band.GetViewportRect()) == true ? fadedAlpha : 1f, fadedAlpha, FadeTime, FadeTime);
    }

    // Ease-out with a touch of overshoot, so the band lands with a small bump.
    private static float Ease(float t)
    {
        float u = t - 1f;
        return 1f + (2.4f * u * u * u) + (1.4f * u * u);
    }
}
