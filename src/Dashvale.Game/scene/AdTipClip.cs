using Dashvale.Engine.UI;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Scene;

/// <summary>
/// The reward card's clip, a tip of play told with the game's own pictures: the track slides
/// left, a ball bounces in from the right behind its warning sign, and the runner waits, runs
/// under the top of the ball's arc (a "+1" for the near miss) and lets itself be carried back.
/// Twice, with two balls. It poses its images from the kit's clip time, so it stands still
/// whenever the clip does. Positions are reference pixels of the stage, x from its middle and
/// y up from its bottom edge.
/// </summary>
public sealed class AdTipClip : Component
{
    public const float StageScale = 0.62f;
    public const float Ground = 78f;

    private const float Cycle = 2.5f;
    private const float TrackSpeed = 4f * 100f * StageScale;
    private const float ForwardSpeed = Tuning.ForwardSpeed * 100f * StageScale;
    private const float BackwardSpeed = Tuning.BackwardSpeed * 100f * StageScale;

    // The runner lets go, holds from RunFrom to RunTo, then lets go again; it starts where it ends.
    private const float RunFrom = 0.45f;
    private const float RunTo = 1.65f;
    private const float StartX = -70f;

    // The ball flies left at a steady speed and is at the top of an arc as the runner passes under it.
    private const float MeetAt = 1.1f;
    private const float BallSpeed = 230f;
    private const float Bounce = 1f;
    private const float ArcHeight = 140f;
    private const float BallSize = 37f;
    private const float WarningUntil = 0.4f;
    private const float NearMissFor = 0.7f;
    private const float DotLife = 0.9f;

    // Where the track's pattern repeats, in stage pixels (640 pixels of the strip's art).
    private const float TrackPeriod = 640f * StageScale;

    public DesktopAdvertisingKit? kit;

    public RectTransform? ground;
    public Image? runner;
    public RectTransform? runnerShadow;
    public Image? ball;
    public RectTransform? ballShadow;
    public Image? warning;
    public Image? nearMiss;
    public Image[] dots = [];

    /// <summary>The card, which grows into place as the show opens.</summary>
    public RectTransform? card;

    public Sprite[] idleFrames = [];
    public Sprite[] runFrames = [];
    public Sprite[] stopFrames = [];

    /// <summary>One ball look per pass.</summary>
    public Sprite[] ballLooks = [];

    /// <summary>The runner's x at a time of one pass (0..Cycle).</summary>
    private static float RunnerX(float u)
    {
        if (u < RunFrom)
        {
            return StartX - (BackwardSpeed * u);
        }

        float atRun = StartX - (BackwardSpeed * RunFrom);
        if (u < RunTo)
        {
            return atRun + (ForwardSpeed * (u - RunFrom));
        }

        return atRun + (ForwardSpeed * (RunTo - RunFrom)) - (BackwardSpeed * (u - RunTo));
    }

    /// <summary>The ball's middle at a time of one pass.</summary>
    private static Vector2 BallAt(float u)
    {
        float x = RunnerX(MeetAt) - (BallSpeed * (u - MeetAt));
        float phase = (u - MeetAt + (Bounce / 2f)) / Bounce;
        phase -= MathF.Floor(phase);
        float height = ArcHeight * 4f * phase * (1f - phase);
        return new Vector2(x, Ground + (BallSize / 2f) + height);
    }

    protected override void LateUpdate()
    {
        if (kit == null || !kit.isShowing)
        {
            return;
        }

        float t = kit.clipTime;
        PoseCard(t);
        if (kit.clipEnded)
        {
            PoseEnd(kit.showTime - DesktopAdvertisingKit.ClipSeconds);
            return;
        }

        int pass = (int)(t / Cycle);
        float u = t - (pass * Cycle);
        PoseTrack(t);
        PoseRunner(u);
        PoseBall(u, pass);
        PoseDots(u);
        PoseNearMiss(u);
    }

    private void PoseCard(float t)
    {
        if (card == null)
        {
            return;
        }

        // Grows from 90 % with a little overshoot in the first quarter second.
        float k = Math.Clamp(t / 0.25f, 0f, 1f);
        float s = k >= 1f ? 1f : 0.9f + (0.1f * k) + (0.05f * DeterministicMath.Sin(MathF.PI * k));
        card.localScale = new Vector2(s, s);
    }

    private void PoseTrack(float t)
    {
        if (ground == null)
        {
            return;
        }

        float slid = (TrackSpeed * t) % TrackPeriod;
        ground.anchoredPosition = new Vector2((TrackPeriod / 2f) - slid, Ground);
    }

    private void PoseRunner(float u)
    {
        if (runner == null)
        {
            return;
        }

        bool running = u >= RunFrom && u < RunTo;
        var frames = running ? runFrames : stopFrames;
        float fps = running ? 12f : 6f;
        if (frames.Length > 0)
        {
            runner.sprite = frames[(int)(u * fps) % frames.Length];
        }

        float x = RunnerX(u);
        runner.rectTransform.anchoredPosition = new Vector2(x, Ground);
        if (runnerShadow != null)
        {
            runnerShadow.anchoredPosition = new Vector2(x, Ground);
        }
    }

    private void PoseBall(float u, int pass)
    {
        if (ball == null)
        {
            return;
        }

        ball.gameObject.SetActive(true);
        ballShadow?.gameObject.SetActive(true);
        if (ballLooks.Length > 0)
        {
            ball.sprite = ballLooks[pass % ballLooks.Length];
        }

        var at = BallAt(u);
        float height = at.Y - Ground - (BallSize / 2f);
        ball.rectTransform.anchoredPosition = new Vector2(at.X, Ground + height);

        // Squashed for a moment where it meets the walkway.
        float squash = height < 10f ? 1f - (height / 10f) : 0f;
        ball.rectTransform.localScale = new Vector2(1f + (0.22f * squash), 1f - (0.22f * squash));
        if (ballShadow != null)
        {
            float s = 1f - (0.5f * height / ArcHeight);
            ballShadow.anchoredPosition = new Vector2(at.X, Ground);
            ballShadow.localScale = new Vector2(s, s);
        }

        if (warning != null)
        {
            // Blinks at the right edge until the ball is in.
            bool on = u < WarningUntil && ((int)(u * 8f) % 2) == 0;
            warning.gameObject.SetActive(on);
        }
    }

    private void PoseDots(float u)
    {
        for (int i = 0; i < dots.Length; i++)
        {
            float dotTime = DotTime(i);
            float age = u - dotTime;
            var dot = dots[i];
            bool shown = age >= 0f && age < DotLife;
            dot.gameObject.SetActive(shown);
            if (shown)
            {
                dot.rectTransform.anchoredPosition = BallAt(dotTime);
                dot.color = Color.white.WithAlpha(1f - (age / DotLife));
            }
        }
    }

    /// <summary>When the ball leaves the i-th dot of its arc behind (along the arc it passes the runner under).</summary>
    private float DotTime(int i) => MeetAt - 0.45f + (0.9f * i / MathF.Max(1, dots.Length - 1));

    private void PoseNearMiss(float u)
    {
        if (nearMiss == null)
        {
            return;
        }

        float age = u - MeetAt - 0.05f;
        bool shown = age >= 0f && age < NearMissFor;
        nearMiss.gameObject.SetActive(shown);
        if (shown)
        {
            float k = age / NearMissFor;
            nearMiss.rectTransform.anchoredPosition = new Vector2(RunnerX(MeetAt + 0.05f), Ground + 96f + (34f * k));
            nearMiss.color = Color.white.WithAlpha(1f - (k * k));
        }
    }

    /// <summary>After the clip: the track rests and the runner breathes where the last pass left it.</summary>
    private void PoseEnd(float since)
    {
        if (runner != null && idleFrames.Length > 0)
        {
            runner.sprite = idleFrames[(int)(since * 3f) % idleFrames.Length];
            float x = RunnerX(Cycle);
            runner.rectTransform.anchoredPosition = new Vector2(x, Ground);
            if (runnerShadow != null)
            {
                runnerShadow.anchoredPosition = new Vector2(x, Ground);
            }
        }

        ball?.gameObject.SetActive(false);
        ballShadow?.gameObject.SetActive(false);
        warning?.gameObject.SetActive(false);
        nearMiss?.gameObject.SetActive(false);
        for (int i = 0; i < dots.Length; i++)
        {
            dots[i].gameObject.SetActive(false);
        }
    }
}
