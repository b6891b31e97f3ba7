using Dashvale.Game.Hazards;

namespace Dashvale.Game.Presentation;

/// <summary>
/// The ring round a ball's warning icon that drains as the ball's wait runs out, in the ball's
/// own hue. It only reads the ball's clock (<see cref="BallController.lifeTime"/> against
/// <see cref="BallController.waitTime"/>); the icon itself is hidden by the ball at launch.
/// Announces the icon with a quiet cue on its first frame. Once the run is over (the character
/// hit, falling, or the game over) the ring and its throb stand still where they were.
/// </summary>
public sealed class WarningCountdown : Component
{
    public SpriteRenderer? ring;

    public WarningPulse? pulse;

    // The last stretch of the wait, in which the icon throbs faster.
    private const float UrgentShare = 0.35f;
    private const float CalmRate = 9f;
    private const float UrgentRate = 22f;

    private BallController? ball;

    private int shown = -1;

    protected override void Start()
    {
        ball = transform.parent?.gameObject.GetComponent<BallController>();
        SoundManager.instance?.PlayCue(Cue.Warning, 0.5f);
        Show();
    }

    protected override void LateUpdate() => Show();

    protected override void OnReuse()
    {
        ball = null;
        shown = -1;
    }

    private void Show()
    {
        if (ball == null || ring == null)
        {
            return;
        }

        if (shown >= 0 && !RunGoesOn())
        {
            if (pulse != null)
            {
                pulse.rate = 0f;
            }

            return;
        }

        float left = ball.waitTime > 0f ? 1f - (ball.lifeTime / ball.waitTime) : 0f;
        left = Math.Clamp(left, 0f, 1f);
        int step = (int)MathF.Ceiling(left * HazardArtSteps);
        if (step != shown)
        {
            shown = step;
            ring.sprite = Scene.HazardArt.warningRing[step];
        }

        if (pulse != null)
        {
            pulse.rate = left < UrgentShare ? UrgentRate : CalmRate;
        }
    }

    private static bool RunGoesOn()
    {
        var gm = Core.GameManager.instance;
        return gm == null || gm.gameState is Core.GameState.Gameplay or Core.GameState.SpecialBallEvent;
    }

    private static int HazardArtSteps => Scene.HazardArt.WarningRingSteps;
}
