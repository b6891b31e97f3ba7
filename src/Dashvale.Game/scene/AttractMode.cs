using System.Runtime.Intrinsics;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;

namespace Dashvale.Game.Scene;

/// <summary>
/// Plays the game by itself, as a player would: it only presses and releases the pointer.
/// Before each frame it predicts every ball's flight (gravity and bounces) for the next
/// second, tries a handful of plans (hold or let go now, and switch later or not), and takes
/// the first move of the safest. It keeps clear of the sniper's low aim and of the screen's
/// edges, and after a game over it taps "Play again". Used for the arcade demo and for long
/// soak and performance runs.
/// </summary>
public sealed class AttractMode
{
    private const float Horizon = 1.0f;
    private const float Step = 0.05f;
    private const int Steps = (int)(Horizon / Step);
    private const int MaxBalls = 16;
    private const int Segments = 5;

    // The steps split evenly into the plan's segments (20 into 5).
    private const int StepsPerSegment = Steps / Segments;
    private const int Plans = 1 << Segments;
    private const float SafeEdge = 2.0f;
    private const float BallRadius = 0.3f;
    private const float BodyHalfWidth = 0.31f;
    private const float BodyBottom = Tuning.WalkwayTop;
    private const float BodyTop = -0.18f;

    // A ball this far from the character's box (or farther) is too far to add any risk: its
    // gap is at least Far - BallRadius, well over the 0.35 at which risk begins.
    private const float Far = 0.7f;
    private const float FarSquared = Far * Far;

    // Room for the rounding of twenty small moves when bounding where the character can be.
    private const float Slack = 0.01f;

    private int ballCount;

    // Per step, the predicted balls that can come near enough to matter, in ball order: the
    // centre's x and the squared height above or below the character's box, at
    // [step * MaxBalls + i]. Reused every frame.
    private readonly float[] nearX = new float[(Steps + 1) * MaxBalls];
    private readonly float[] nearDySquared = new float[(Steps + 1) * MaxBalls];
    private readonly int[] nearCount = new int[Steps + 1];

    // Where each plan prefix ends and the risk it gathered, at [segment * Plans + prefix bits].
    private readonly float[] planX = new float[Segments * Plans];
    private readonly float[] planRisk = new float[Segments * Plans];

    // One segment's stretches as they are walked, a vector's lanes at a time.
    private const int Lanes = 4;
    private readonly float[] laneX = new float[Plans];
    private readonly float[] laneRisk = new float[Plans];
    private readonly float[] laneMove = new float[Plans];

    // The balls in play and other obstacles, in creation order.
    private readonly TaggedObjects obstacles = new(Tags.Obstacle);

    private bool held;
    private float stateTime;
    private GameState lastState;
    private int tapFrames;
    private float aimX;
    private float aimMemory;
    private Vector2 pressAt;

    /// <summary>Reports this frame's pointer to the runtime; call before the frame runs.</summary>
    public void Apply(GameRuntime runtime, float frameSeconds)
    {
        // Every frame, so the list never holds on to objects the runtime has let go.
        obstacles.Refresh(runtime);
        var gm = GameManager.instance;
        if (gm == null || !gm.IsAlive())
        {
            runtime.pointer.Report(false, Vector2.Zero);
            return;
        }

        var state = gm.gameState;
        stateTime = state == lastState ? stateTime + frameSeconds : 0f;
        lastState = state;
        pressAt = new Vector2(runtime.screenWidth * 0.5f, runtime.screenHeight * 0.45f);
        held = state switch
        {
            // Hold on an empty part of the screen: the run starts with the character running.
            GameState.StartScreen => stateTime > 1f,
            GameState.Gameplay or GameState.SpecialBallEvent => Decide(gm, frameSeconds),
            GameState.GameOver => TapPlayAgain(runtime),
            _ => false,
        };
        runtime.pointer.Report(held, pressAt);
    }

    private bool TapPlayAgain(GameRuntime runtime)
    {
        if (stateTime < 1.6f)
        {
            tapFrames = 0;
            return false;
        }

        // A rating prompt over the card is declined, as it always was by this same tap.
        var prompt = Platform.RatePromptDialog.instance;
        if (prompt != null && prompt.isShowing && prompt.otherButton != null)
        {
            var rect = prompt.otherButton.rectTransform.GetViewportRect();
            pressAt = OnViewport(runtime, rect.center);
            tapFrames++;
            return tapFrames % 12 < 4;
        }

        var objects = runtime.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.activeInHierarchy && go.name == ScreensBuilder.PlayAgainButton)
            {
                var rect = go.GetComponent<RectTransform>()!.GetViewportRect();
                pressAt = OnViewport(runtime, rect.center);
                break;
            }
        }

        // Down for a few frames, then up over the button: a click.
        tapFrames++;
        return tapFrames % 12 < 4;
    }

    private bool Decide(GameManager gm, float frameSeconds)
    {
        var player = gm.player;
        if (player == null)
        {
            return false;
        }

        float x = player.transform.position.X;
        float speed = MathF.Max(MathF.Abs(player.forwardSpeed), MathF.Abs(player.backwardSpeed));
        PredictBalls(x, speed);
        WatchSniper(gm, frameSeconds);
        ScorePlans(x, player.forwardSpeed, player.backwardSpeed);

        float best = float.MaxValue;
        bool choice = held;
        for (int plan = 0; plan < Plans; plan++)
        {
            bool hold = (plan & 1) != 0;
            float risk = planRisk[((Segments - 1) * Plans) + plan];

            // A small bias for what we already do, so the character does not dither.
            if (hold != held)
            {
                risk += 0.02f;
            }

            if (risk < best)
            {
                best = risk;
                choice = hold;
            }
        }

        return choice;
    }

    /// <summary>
    /// The risk of every plan of hold / let go over five fifths of the next second. Plans that
    /// agree on their first segments share that stretch of path, so each stretch is walked once
    /// and its running sum handed on to both continuations: the same additions in the same
    /// order as walking every plan from the start, at well under half the cost. The stretches of
    /// one segment are walked four at a time, one to a vector lane: each lane does exactly the
    /// arithmetic a plain loop would (a term that does not apply adds zero to a sum that is
    /// never negative zero), so the plans and the moves they pick are the same to the bit.
    /// </summary>
    private void ScorePlans(float x0, float forward, float backward)
    {
        for (int segment = 0; segment < Segments; segment++)
        {
            int prefixes = 2 << segment;
            int parentMask = (1 << segment) - 1;
            int row = segment * Plans;
            for (int prefix = 0; prefix < prefixes; prefix++)
            {
                int parent = row - Plans + (prefix & parentMask);
                laneX[prefix] = segment == 0 ? x0 : planX[parent];
                laneRisk[prefix] = segment == 0 ? 0f : planRisk[parent];
                laneMove[prefix] = (((prefix >> segment) & 1) != 0 ? forward : -backward) * Step;
            }

            int first = (segment * StepsPerSegment) + 1;
            for (int lane = 0; lane < prefixes; lane += Lanes)
            {
                var x = Vector128.Create(laneX, lane);
                var risk = Vector128.Create(laneRisk, lane);
                var move = Vector128.Create(laneMove, lane);
                for (int s = first; s < first + StepsPerSegment; s++)
                {
                    x += move;
                    risk = StepRisk(x, s, risk);
                }

                // The first segment has two stretches: the lanes past them are scratch.
                x.CopyTo(laneX, lane);
                risk.CopyTo(laneRisk, lane);
            }

            Array.Copy(laneX, 0, planX, row, prefixes);
            Array.Copy(laneRisk, 0, planRisk, row, prefixes);
        }
    }

    /// <summary>Adds what standing at each lane's <paramref name="x"/> at step <paramref name="s"/> risks.</summary>
    private Vector128<float> StepRisk(Vector128<float> x, int s, Vector128<float> risk)
    {
        float weight = 1.3f - ((float)s / Steps);
        var w = Vector128.Create(weight);
        var zero = Vector128<float>.Zero;
        var edge = Vector128.Abs(x) - Vector128.Create(SafeEdge);
        risk += Vector128.ConditionalSelect(Vector128.GreaterThan(edge, zero), edge * Vector128.Create(6f) * w, zero);

        // Only balls low enough to reach the character at this step; the rest add nothing.
        int first = s * MaxBalls;
        int end = first + nearCount[s];
        for (int i = first; i < end; i++)
        {
            var dx = Vector128.Max(Vector128.Abs(Vector128.Create(nearX[i]) - x) - Vector128.Create(BodyHalfWidth), zero);
            var squared = (dx * dx) + Vector128.Create(nearDySquared[i]);

            // Far from the box by the squared distance alone: it adds nothing.
            var near = Vector128.LessThan(squared, Vector128.Create(FarSquared));
            if (near == zero)
            {
                continue;
            }

            var gap = Vector128.Sqrt(squared) - Vector128.Create(BallRadius);
            var close = near & Vector128.LessThan(gap, Vector128.Create(0.35f));
            var hit = Vector128.ConditionalSelect(Vector128.LessThan(gap, zero), Vector128.Create(10f), Vector128.Create(0.35f) - gap);
            risk += Vector128.ConditionalSelect(close, hit * w, zero);
        }

        if (aimMemory > 0f && s * Step < aimMemory + 0.3f)
        {
            var dx = Vector128.Abs(x - Vector128.Create(aimX));
            risk += Vector128.ConditionalSelect(Vector128.LessThan(dx, Vector128.Create(0.9f)), (Vector128.Create(0.9f) - dx) * Vector128.Create(4f) * w, zero);
        }

        return risk;
    }

    /// <summary>Remembers where the sniper aims low, for a moment after its shot too.</summary>
    private void WatchSniper(GameManager gm, float frameSeconds)
    {
        aimMemory = MathF.Max(0f, aimMemory - frameSeconds);
        var sniper = gm.ballSpawner?.sniperScript;
        if (sniper == null || !sniper.duringEvent)
        {
            return;
        }

        var p = sniper.transform.position;
        if (p.Y < 0.5f && p.X > -5f)
        {
            aimX = p.X;
            aimMemory = 1.2f;
        }
    }

    /// <summary>
    /// Predicts the flight of the balls in play, and notes per step the ones that could come
    /// near the character: low enough, and within what its fastest move can reach from
    /// <paramref name="x0"/> by then.
    /// </summary>
    private void PredictBalls(float x0, float playerSpeed)
    {
        ballCount = 0;
        Array.Clear(nearCount);
        for (int i = 0; i < obstacles.Count && ballCount < MaxBalls; i++)
        {
            var go = obstacles[i];
            if (!go.activeInHierarchy || !go.CompareTag(Tags.Obstacle))
            {
                continue;
            }

            var p = go.transform.position;
            var body = go.GetComponent<Rigidbody2D>();
            var ball = go.GetComponent<BallController>();
            Vector2 v = body?.velocity ?? Vector2.Zero;
            float g = body == null || body.isKinematic ? 0f : 9.81f * body.gravityScale;
            if (ball != null && body != null && body.isKinematic)
            {
                // Still hanging at its launch place: it will fly soon, guess how.
                if (ball.lifeTime < ball.waitTime - 0.6f)
                {
                    continue;
                }

                float speed = 0.02f * 0.5f * (ball.minForce + ball.maxForce) / MathF.Max(body.mass, 0.01f);
                v = ball.ballType switch
                {
                    BallType.Left => new Vector2(speed, 0f),
                    BallType.Right => new Vector2(-speed, 0f),
                    _ => Vector2.Zero,
                };
                g = 9.81f * body.gravityScale;
            }

            float bounce = go.GetComponent<Collider2D>()?.sharedMaterial?.bounciness ?? 0.5f;
            float floor = Tuning.WalkwayTop + BallRadius;
            float x = p.X, y = p.Y;
            for (int s = 1; s <= Steps; s++)
            {
                v.Y -= g * Step;
                x += v.X * Step;
                y += v.Y * Step;
                if (y < floor && g > 0f)
                {
                    y = floor;
                    v.Y = MathF.Abs(v.Y) * bounce;
                }

                float dy = y > BodyTop ? y - BodyTop : y < BodyBottom ? BodyBottom - y : 0f;
                if (dy < Far && MathF.Abs(x - x0) - (playerSpeed * s * Step) - BodyHalfWidth < Far + Slack)
                {
                    int at = (s * MaxBalls) + nearCount[s]++;
                    nearX[at] = x;
                    nearDySquared[at] = dy * dy;
                }
            }

            ballCount++;
        }
    }

    // The interface lays out in the playfield; the pointer is reported in viewport pixels.
    private static Vector2 OnViewport(GameRuntime runtime, Vector2 playfield)
    {
        var field = runtime.playfield;
        return new Vector2(playfield.X + field.x, playfield.Y + field.y);
    }
}
