/*
 * Checks tweens by running a headless host frame by frame and comparing positions, scales and
 * completion counts. Each test needs a live host before it creates objects; Tween calls only
 * register work, and Step (frames) or Advance (seconds) then carries it out at 60 frames per
 * simulated second. The cases cover the easing curves, the exact frame on which a tween ends, how
 * a new tween replaces a running one, curved paths, and what happens when time stops, an object is
 * destroyed or a completion throws.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;
using Dashvale.Engine.Tweening;

namespace Dashvale.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// With rethrow on, an exception in a completion comes out of Step and fails the test; with it
    /// off, the host logs the error and goes on.
    /// </summary>
    private static HeadlessHost NewHost(bool rethrow = true) => new(new RuntimeOptions { rethrowCallbackErrors = rethrow, persistentDataPath = Path.GetTempPath() });

    /// <summary>
    /// For values that pick up rounding on the way. End values are mostly compared exactly, because
    /// a finished tween must land on its target.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);

    // ---- Easing ----
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.EaseOutExpo)]
    [InlineData(Ease.EaseInOutSine)]
    [InlineData(Ease.EaseInSine)]
    [InlineData(Ease.EaseOutSine)]
    [InlineData(Ease.EaseInOutQuad)]
    public void EveryEaseStartsAndEndsExactly(Ease ease)
    {
        // Equality is exact on purpose. The exponential curve 1 - 2^(-10t) only reaches about
        // 0.999 at t = 1, so its end has to be set and not computed.
        Assert.Equal(0f, Tween.Evaluate(ease, 0f));
        Assert.Equal(1f, Tween.Evaluate(ease, 1f));

        // Out-of-range progress is held at the ends.
        Assert.Equal(0f, Tween.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Tween.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// The expected values follow from the curves: EaseOutExpo at 0.1 is 1 - 2^-1 = 0.5 and at 0.5
    /// is 1 - 2^-5 = 0.96875; EaseInSine at 0.5 is 1 - cos(45°) = 0.2928932; EaseInOutQuad is 2 *
    /// 0.25² = 0.125 in its first half and 1 - 2 * 0.25² = 0.875 in its second.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseOutExpo, 0.1f, 0.5f)]
    [InlineData(Ease.EaseOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.EaseInOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.EaseInOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.EaseInSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.EaseOutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.EaseInOutQuad, 0.75f, 0.875f)]
    public void EaseShapesProgress(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Tween.Evaluate(ease, t), 5);
    }

    [Fact]
    public void ExponentialEaseOutIsTheDefault()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f);

        host.Advance(0.5f);
        // Half the time gives 0.96875 of the 10 units. A linear move would only be at 5.
        Assert.Equal(9.6875f, go.transform.position.X, 2);
    }

    // ---- Durations ----

    /// <summary>
    /// Every kind of tween is still short of its end on the frame before its duration is reached
    /// and exactly on it, completed once, on the frame that reaches it: 60 frames for 1 s.
    /// </summary>
    [Theory]
    [InlineData("move", 1f, 60)]
    [InlineData("move", 0.5f, 30)]
    [InlineData("speed", 6f, 60)]
    [InlineData("speed", 12f, 30)]
    [InlineData("path", 1f, 60)]
    [InlineData("scale", 1f, 60)]
    [InlineData("scale", 0.25f, 15)]
    public void ATweenEndsOnTheFrameItsDurationIsReachedAndNotBefore(string kind, float timeOrSpeed, int frames)
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        // The end is 6 units away, so speed 6 takes 1 s (60 frames) and speed 12 takes 0.5 s (30
        // frames).
        go.transform.position = new Vector3(1, 2, 0);
        var end = new Vector3(7, 2, 0);
        int completions = 0;
        Func<Vector3> value = () => go.transform.position;
        switch (kind)
        {
            case "move":
                Tween.MoveTo(go, end, timeOrSpeed, Ease.Linear, () => completions++);
                break;
            case "speed":
                Tween.MoveToAtSpeed(go, end, timeOrSpeed, Ease.Linear, () => completions++);
                break;
            case "path":
                // The path begins exactly where the object stands, so no extra stretch is needed
                // to reach it.
                Tween.MoveAlongPath(go, [new Vector3(1, 2, 0), new Vector3(4, 3, 0), end], timeOrSpeed, Ease.Linear, () => completions++);
                break;
            default:
                // Scale starts at (1, 1, 1), so the end and the watched value are both swapped for
                // this kind.
                end = new Vector3(3, 3, 1);
                value = () => go.transform.localScale;
                Tween.ScaleTo(go, end, timeOrSpeed, Ease.Linear, () => completions++);
                break;
        }

        host.Step(frames - 1);
        Assert.Equal(0, completions);
        // IsMoving answers for moves only; a running scale does not count.
        Assert.Equal(kind != "scale", Tween.IsMoving(go));
        Assert.NotEqual(end, value());
        // One frame before the end, little may be left. The shortest run has 15 frames, where a
        // linear tween still lacks 1/15 of the way, about 0.067, which is under the limit of 0.1.
        Assert.True(Vector3.Distance(end, value()) < 0.1f * Vector3.Distance(end, kind == "scale" ? Vector3.One : new Vector3(1, 2, 0)), "was " + value());

        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(end, value());
        Assert.False(Tween.IsMoving(go));

        // Half a second more shows that a finished tween does not complete again.
        host.Step(30);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// A time that is zero, negative or NaN is accepted and means no duration, unlike a speed,
    /// which is refused for the same values.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NoTimeCompletesOnTheNextStep(float time)
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        var end = new Vector3(3, 0, 0);
        int completions = 0;
        Tween.MoveTo(go, end, time, onComplete: () => completions++);

        // Not at once: the caller may still be setting things up.
        Assert.Equal(0, completions);
        Assert.Equal(Vector3.Zero, go.transform.position);

        host.Step();
        Assert.Equal(1, completions);
        Assert.Equal(end, go.transform.position);
    }

    /// <summary>
    /// No distance at any valid speed means a duration of zero, which must still complete and not
    /// hang or divide its way to NaN.
    /// </summary>
    [Fact]
    public void MoveAtSpeedToWhereTheObjectIsCompletesOnTheNextStep()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        go.transform.position = new Vector3(2, 2, 0);
        int completions = 0;
        Tween.MoveToAtSpeed(go, new Vector3(2, 2, 0), 5f, onComplete: () => completions++);

        host.Step();
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// NaN is listed because it fails every comparison, so a plain test for speed &lt;= 0 would let
    /// it through. The exception comes from the call itself, before any step.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void MoveAtSpeedRejectsASpeedThatIsNotPositive(float speed)
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.MoveToAtSpeed(go, Vector3.One, speed));
    }

    // ---- Completion ----
    [Fact]
    public void CompletionRunsOnceAfterTheEndValueIsSet()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        // Fractions such as 1.1 and 0.7 have no exact float form, so interpolation could end a
        // hair off; exact equality below requires the end value itself to be stored.
        var end = new Vector3(1.1f, -2.3f, 0.7f);
        var endScale = new Vector3(0.3f, 1.7f, 1f);
        var seen = new List<Vector3>();
        Tween.MoveTo(go, end, 0.3f, onComplete: () => seen.Add(go.transform.position));
        Tween.ScaleTo(go, endScale, 0.2f, onComplete: () => seen.Add(go.transform.localScale));

        host.Advance(1f);
        // The scale was started second but lasts 0.2 s against 0.3 s, so it completes first.
        Assert.Equal([endScale, end], seen);
    }

    /// <summary>
    /// The target is a world position. Under this parent, at x = 10 and scaled by 2, it equals the
    /// local position (1, 2, 0); writing the target as local would put the child at (34, 8, 0) in
    /// the world.
    /// </summary>
    [Fact]
    public void MoveIsInWorldSpaceUnderAMovedAndScaledParent()
    {
        using var host = NewHost();
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 1);
        var child = new GameObject("child", parent.transform, new Vector3(1, 0, 0));
        Vector3 startedAt = child.transform.position;

        Tween.MoveTo(child, new Vector3(12, 4, 0), 1f, Ease.Linear);
        host.Step();
        Assert.True(Vector3.Distance(startedAt, child.transform.position) < 0.2f);

        host.Advance(1f);
        // A small tolerance, as the world position is worked out through the parent's scale and
        // offset.
        AssertNear(new Vector3(12, 4, 0), child.transform.position, 1e-5f);
    }

    [Fact]
    public void FailingCompletionIsLoggedAndOtherTweensGoOn()
    {
        using var host = NewHost(rethrow: false);
        var bad = new GameObject("bad");
        var good = new GameObject("good");
        Tween.MoveTo(bad, Vector3.One, 0.1f, onComplete: () => throw new InvalidOperationException("boom"));
        Tween.MoveTo(good, Vector3.One, 0.1f);
        // Replaces the move begun on the line before, so this object ends at (2, 0, 0) after 0.5
        // s, well after the other one's completion has thrown.
        Tween.MoveTo(good, new Vector3(2, 0, 0), 0.5f);

        host.Advance(1f);
        Assert.Equal(new Vector3(2, 0, 0), good.transform.position);
        Assert.Contains(host.log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Text.Contains("boom"));
    }

    [Fact]
    public void FailingCompletionFailsTheFrameWhenAskedTo()
    {
        using var host = NewHost();
        var go = new GameObject("bad");
        Tween.MoveTo(go, Vector3.One, 0f, onComplete: () => throw new InvalidOperationException("boom"));

        // Assert.Throws wants this exact type: the host wraps the completion's own exception.
        Assert.Throws<CallbackException>(() => host.Step());

        // The failed tween is over; the system keeps working.
        int completions = 0;
        Tween.MoveTo(go, Vector3.Zero, 0f, onComplete: () => completions++);
        // The first step completes the new move; the second would reveal a repeated completion.
        host.Step(2);
        Assert.Equal(1, completions);
    }

    // ---- Stopping and replacing ----
    [Fact]
    public void StopLeavesTheObjectWhereItWasWithoutCompletion()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        int completions = 0;
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f, Ease.Linear, () => completions++);
        Tween.ScaleTo(go, new Vector3(3, 3, 3), 1f, Ease.Linear, () => completions++);
        host.Advance(0.5f);
        var position = go.transform.position;
        var scale = go.transform.localScale;

        // Ends the move and the scale together, where they are. Neither jumps to its end value,
        // and neither completion runs.
        Tween.Stop(go);
        Assert.False(Tween.IsMoving(go));
        host.Advance(2f);
        Assert.Equal(position, go.transform.position);
        Assert.Equal(scale, go.transform.localScale);
        Assert.Equal(0, completions);
    }

    /// <summary>
    /// Path, timed and speed moves share one place per object, so starting any of them ends the one
    /// before it without its completion.
    /// </summary>
    [Fact]
    public void NewMoveReplacesTheRunningOneFromWhereTheObjectIs()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        var journal = new List<string>();
        Tween.MoveAlongPath(go, [Vector3.Zero, new Vector3(5, 5, 0), new Vector3(10, 0, 0)], 1f, Ease.Linear, () => journal.Add("path"));
        host.Advance(0.25f);
        Tween.MoveTo(go, new Vector3(10, 0, 0), 1f, Ease.Linear, () => journal.Add("first"));
        host.Advance(0.25f);
        var before = go.transform.position;

        Tween.MoveToAtSpeed(go, new Vector3(0, -5, 0), 10f, Ease.Linear, () => journal.Add("second"));
        host.Step();

        // No jump back to where the replaced move began.
        Assert.True(Vector3.Distance(before, go.transform.position) < 0.2f);
        host.Advance(2f);
        Assert.Equal(new Vector3(0, -5, 0), go.transform.position);
        Assert.Equal(["second"], journal);
    }

    [Fact]
    public void MoveAndScaleRunTogetherAndScaleReplacesScale()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        var journal = new List<string>();
        // Moves and scales are kept apart, so both run on one object; a new scale replaces only
        // the old scale.
        Tween.MoveTo(go, new Vector3(4, 0, 0), 1f, Ease.Linear, () => journal.Add("move"));
        Tween.ScaleTo(go, new Vector3(2, 2, 2), 1f, Ease.Linear, () => journal.Add("scale"));
        host.Advance(0.5f);
        AssertNear(new Vector3(2, 0, 0), go.transform.position, 0.01f);
        AssertNear(new Vector3(1.5f, 1.5f, 1.5f), go.transform.localScale, 0.01f);

        Tween.ScaleTo(go, new Vector3(0.5f, 0.5f, 0.5f), 0.25f, Ease.Linear, () => journal.Add("shrink"));
        Assert.True(Tween.IsMoving(go));
        host.Advance(0.6f);
        Assert.Equal(new Vector3(4, 0, 0), go.transform.position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), go.transform.localScale);
        // The shrink ends after 0.25 s and the move 0.5 s after the same moment, both within the
        // 0.6 s. The replaced scale never reports.
        Assert.Equal(["shrink", "move"], journal);
    }

    // ---- Paths ----
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void PathPassesThroughEveryPointOnTime(int points)
    {
        using var host = NewHost();
        var go = new GameObject("mover");

        // A zigzag of equal stretches, so a linear ease reaches point k at k / (points - 1) of the time.
        var path = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            path[i] = new Vector3(2 * i, i % 2 == 0 ? 0 : 2, 0);
        }

        var lastPoint = path[^1];
        int completions = 0;
        Tween.MoveAlongPath(go, path, 1f, Ease.Linear, () => completions++);

        // The path was copied when the move began.
        path[^1] = new Vector3(100, 100, 0);

        // 30, 20 or 15 frames for 3, 4 or 5 points. Other counts work only if points - 1 divides
        // 60; otherwise the division drops a remainder and the checks come too early.
        int framesPerStretch = 60 / (points - 1);
        // The last point is left out here; it is checked exactly once the move has finished.
        for (int k = 1; k < points - 1; k++)
        {
            host.Step(framesPerStretch);
            AssertNear(new Vector3(2 * k, k % 2 == 0 ? 0 : 2, 0), go.transform.position);
        }

        // One stretch is left, which is at most 30 frames (with three points), so half a second is
        // enough for each case.
        host.Advance(0.5f);
        Assert.Equal(lastPoint, go.transform.position);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void PathIsACurveNotStraightLines()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        Tween.MoveAlongPath(go, [Vector3.Zero, new Vector3(2, 2, 0), new Vector3(4, 0, 0)], 1f, Ease.Linear);

        // Half way to the corner, straight lines would be at (1, 1); the curve swings out towards it.
        host.Step(15);
        var p = go.transform.position;
        // On a straight line to (2, 2) X and Y would be equal, so their difference measures the
        // bulge.
        Assert.True(p.Y - p.X > 0.1f, "was " + p);
    }

    [Fact]
    public void PathStartsWhereTheObjectIsWhenThatIsOffThePath()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        go.transform.position = new Vector3(-3, 0, 0);
        Tween.MoveAlongPath(go, [Vector3.Zero, new Vector3(3, 0, 0)], 1f, Ease.Linear);

        host.Step();
        // The way is 6 units in 60 frames, about 0.1 a frame, so the object should be near -2.9.
        // Starting at the path's first point would put it at 0 or beyond.
        Assert.True(go.transform.position.X < -2.8f, "jumped to " + go.transform.position);
        host.Advance(1f);
        Assert.Equal(new Vector3(3, 0, 0), go.transform.position);
    }

    // ---- Time and lifetime ----
    [Fact]
    public void StoppedTimeFreezesTweens()
    {
        using var host = NewHost();
        var go = new GameObject("mover");
        int completions = 0;
        Tween.MoveTo(go, new Vector3(5, 0, 0), 0.5f, onComplete: () => completions++);
        host.Advance(0.2f);
        var position = go.transform.position;

        Time.timeScale = 0f;
        // At normal speed 120 frames would be 2 s, far more than the 0.3 s left.
        host.Step(120);
        Assert.Equal(position, go.transform.position);
        Assert.Equal(0, completions);

        Time.timeScale = 1f;
        // Slightly more than the 0.3 s left, which shows that the tween resumes and does not start
        // over.
        host.Advance(0.35f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TweenOfADestroyedObjectIsDroppedSilently()
    {
        using var host = NewHost();
        var doomed = new GameObject("doomed");
        var other = new GameObject("other");
        int completions = 0;
        Tween.MoveTo(doomed, Vector3.One, 0.5f, onComplete: () => completions++);
        Tween.MoveTo(other, Vector3.One, 0.5f, onComplete: () => completions++);

        Component.Destroy(doomed);
        host.Advance(1f);
        // Only the other object's completion counts, and asking about a destroyed object answers
        // false without throwing.
        Assert.Equal(1, completions);
        Assert.False(Tween.IsMoving(doomed));
    }

    /// <summary>
    /// The handler joins the tween phase before this host's first tween starts. It must run once
    /// per frame, so its count has to match the frame count.
    /// </summary>
    [Fact]
    public void StepAlreadyHookedByOthersStillRuns()
    {
        using var host = NewHost();
        int otherSteps = 0;
        host.runtime.phases.Add(FramePhase.Tweens, _ => otherSteps++);
        var go = new GameObject("mover");
        Tween.MoveTo(go, Vector3.One, 0.1f);

        host.Advance(0.2f);
        Assert.Equal(Vector3.One, go.transform.position);
        Assert.Equal(host.runtime.frameCount, otherSteps);
    }

    [Fact]
    public void CompletionCanChainTheNextMove()
    {
        using var host = NewHost();
        var crosshair = new GameObject("crosshair");
        Vector3[] targets = [new(1, 0, 0), new(1, 1, 0), new(-1, 1, 0), new(-1, -1, 0)];
        var visited = new List<Vector3>();
        int next = 0;

        // Serves as the completion of the moves it starts. The first, direct call has nothing to
        // record; later calls note where the object arrived and start the next move, until the
        // targets run out.
        void Visit()
        {
            if (next > 0)
            {
                visited.Add(crosshair.transform.position);
            }

            if (next < targets.Length)
            {
                Tween.MoveTo(crosshair, targets[next++], 0.25f, Ease.EaseInOutSine, Visit);
            }
        }

        Visit();
        // Two moves of 0.25 s are done after 0.5 s, so the third is under way.
        host.Advance(0.55f);
        Assert.Equal(targets[..2], visited);
        Assert.True(Tween.IsMoving(crosshair));

        // Brings the total to 1.05 s for four moves of 0.25 s, which leaves three spare frames for
        // the hand-over between moves.
        host.Advance(0.5f);
        Assert.Equal(targets, visited);
        Assert.False(Tween.IsMoving(crosshair));
    }
}
