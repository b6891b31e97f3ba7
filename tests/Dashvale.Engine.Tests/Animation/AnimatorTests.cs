/*
 * Steps a headless host frame by frame and checks what an animator does to its state, its clock,
 * the sprite and the posed transform. CharacterController supplies a state machine with ordinary
 * and any-state transitions, and StartedAnimator puts an animator on a new object and runs the one
 * frame in which the default state is entered. From there a test sets triggers, steps frames of
 * 1/60 s and reads the outcome. Tests that need a renderer or a separate body build their own
 * objects and must spend that first frame themselves.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case gets its own host,
    /// made before its body runs. That order matters: objects are created without being handed the
    /// host, yet its steps drive them.
    /// </summary>
    private readonly HeadlessHost host = new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    /// <summary>
    /// xUnit calls this after each case, so the host is closed even when an assertion fails.
    /// </summary>
    public void Dispose() => host.Dispose();

    // The character's controller: it runs and stops on the pointer, falls off either side, and "reset" brings it back from anywhere.
    private static AnimatorController CharacterController(AnimationClip? idleClip = null) =>
        new AnimatorController("character")
            .AddState("idle", idleClip ?? new AnimationClip("idle"))
            .AddState("run", new AnimationClip("run"))
            .AddState("stop", new AnimationClip("stop"))
            .AddState("fall_forward", new AnimationClip("fall_forward") { loop = false })
            .AddState("fall_backward", new AnimationClip("fall_backward") { loop = false })
            .AddTransition("idle", "run", "run")
            .AddTransition("run", "stop", "stop")
            .AddTransition("stop", "run", "run")
            .AddTransition(AnimatorController.AnyState, "fall_forward", "fall_forward")
            .AddTransition(AnimatorController.AnyState, "fall_backward", "fall_backward")
            .AddTransition(AnimatorController.AnyState, "reset", "idle");

    /// <summary>
    /// The frame spent here already counts towards stateTime, so a caller that steps 14 more is 15
    /// frames into the default state.
    /// </summary>
    private Animator StartedAnimator(AnimatorController controller)
    {
        var animator = new GameObject("character").AddComponent(new Animator { controller = controller });
        host.Step();
        return animator;
    }

    /// <summary>
    /// Each path is a comma-separated list of triggers, one per frame. The fall cases leave idle
    /// and run through any-state transitions, and the last case returns from a fall the same way.
    /// </summary>
    [Theory]
    [InlineData("run", "run")]
    [InlineData("run,stop", "stop")]
    [InlineData("run,stop,run", "run")]
    [InlineData("fall_backward", "fall_backward")]
    [InlineData("run,fall_forward", "fall_forward")]
    [InlineData("run,stop,fall_forward,reset", "idle")]
    public void TriggersMoveBetweenStatesAndAreUsedUp(string path, string expected)
    {
        var animator = StartedAnimator(CharacterController());
        Assert.Equal("idle", animator.currentState);

        // A trigger stays set until a transition uses it, so it reads true before the step and
        // false after. Each trigger in a path must therefore match a transition from the state
        // reached so far, or the second check fails.
        foreach (var trigger in path.Split(','))
        {
            animator.SetTrigger(trigger);
            Assert.True(animator.GetTrigger(trigger));
            host.Step();
            Assert.False(animator.GetTrigger(trigger));
        }

        Assert.Equal(expected, animator.currentState);
    }

    [Fact]
    public void ResetTriggerWithdrawsARequestBeforeItIsUsed()
    {
        var animator = StartedAnimator(CharacterController());

        // Setting twice is still one request, withdrawn by one reset.
        animator.SetTrigger("run");
        animator.SetTrigger("run");
        animator.ResetTrigger("run");
        Assert.False(animator.GetTrigger("run"));

        // Three frames rather than one, so a withdrawn request that fired late would show as well.
        host.Step(3);
        Assert.Equal("idle", animator.currentState);

        // Withdrawing a trigger that is not set is harmless.
        animator.ResetTrigger("stop");
        host.Step();
        Assert.Equal("idle", animator.currentState);
    }

    [Fact]
    public void TriggerWithNoTransitionFromHereWaitsUntilOneMatches()
    {
        var animator = StartedAnimator(CharacterController());

        // Idle has no way out on "stop".
        animator.SetTrigger("stop");
        // Several frames pass to show that an unmatched trigger neither fires nor expires.
        host.Step(5);
        Assert.Equal("idle", animator.currentState);
        Assert.True(animator.GetTrigger("stop"));

        // One transition a frame: "run" first, then the waiting "stop" from the run state.
        animator.SetTrigger("run");
        host.Step();
        Assert.Equal("run", animator.currentState);
        Assert.True(animator.GetTrigger("stop"));
        host.Step();
        Assert.Equal("stop", animator.currentState);
        Assert.False(animator.GetTrigger("stop"));
    }

    [Fact]
    public void SeveralSetTriggersFireInTheOrderTheTransitionsWereAdded()
    {
        var animator = StartedAnimator(CharacterController());
        // Set in the reverse of the order in which the transitions were added. Firing by order of
        // setting would enter idle first and fail the first check.
        animator.SetTrigger("reset");
        animator.SetTrigger("fall_backward");
        animator.SetTrigger("fall_forward");

        // Any-state fall_forward was added first of the three.
        host.Step();
        Assert.Equal("fall_forward", animator.currentState);
        host.Step();
        Assert.Equal("fall_backward", animator.currentState);
        host.Step();
        Assert.Equal("idle", animator.currentState);
        // A fourth frame finds nothing left to fire. Any-state transitions apply from idle too, so
        // a trigger not used up would move the animator or restart the state here.
        host.Step();
        Assert.Equal("idle", animator.currentState);
    }

    [Fact]
    public void TransitionIntoTheCurrentStateRestartsIt()
    {
        var animator = StartedAnimator(CharacterController());
        // Half a second is 30 frames; with the starting frame that makes 31/60, about 0.517 s,
        // inside the range below.
        host.Advance(0.5f);
        Assert.InRange(animator.stateTime, 0.49f, 0.53f);

        // The any-state "reset" leads to idle, where the animator already is. The state name
        // cannot show the restart, so the clock is checked: it drops from about 0.517 s to at most
        // one frame.
        animator.SetTrigger("reset");
        host.Step();
        Assert.Equal("idle", animator.currentState);
        Assert.InRange(animator.stateTime, 0f, HeadlessHost.FrameSeconds + 1e-5f);
    }

    /// <summary>
    /// At 10 fps a picture lasts 6 steps and a pass 24. After 27 steps a looping clip is 3 steps
    /// into its second pass, on picture 0, while a clip that does not loop holds picture 3. 33
    /// steps is 9 into the second pass, so picture 1.
    /// </summary>
    [Theory]
    // Four frames at 10 fps: 0.4 s. Frame counts sit mid-frame so rounding cannot tip them.
    [InlineData(true, 3, 0)]
    [InlineData(true, 9, 1)]
    [InlineData(true, 21, 3)]
    [InlineData(true, 27, 0)]
    [InlineData(true, 33, 1)]
    [InlineData(false, 21, 3)]
    [InlineData(false, 27, 3)]
    [InlineData(false, 120, 3)]
    public void FramesAdvanceAtTheirRateThenLoopOrHold(bool loop, int frames, int expectedFrame)
    {
        var sprites = new Sprite[4];
        for (int i = 0; i < sprites.Length; i++)
        {
            sprites[i] = new Sprite("frame" + i, 4, 4, 100f, static _ => { });
        }

        var controller = new AnimatorController("flag").AddState("wave", new AnimationClip("wave") { frames = sprites, framesPerSecond = 10f, loop = loop });
        var go = new GameObject("flag");
        // The animator is never given this renderer; sharing the object is what connects them.
        var renderer = go.AddComponent<SpriteRenderer>();
        go.AddComponent(new Animator { controller = controller });

        // The state is entered on the animator's first frame.
        host.Step(frames);
        Assert.Same(sprites[expectedFrame], renderer.sprite);
    }

    [Fact]
    public void ClipWithoutFramesLeavesTheSpriteAlone()
    {
        var own = new Sprite("own", 4, 4, 100f, static _ => { });
        var go = new GameObject("character");
        var renderer = go.AddComponent(new SpriteRenderer { sprite = own });
        go.AddComponent(new Animator { controller = CharacterController() });

        // The idle clip has no pictures, so ten frames of it must not replace or blank the sprite
        // set by the owner.
        host.Step(10);
        Assert.Same(own, renderer.sprite);
    }

    [Fact]
    public void PoseKeysBlendOnTheBodyAndHoldThenResetReturnsItToRest()
    {
        // Keys are pairs of time and value. The offset has a middle key, so it rises to 1 and
        // comes down again, which a blend between its first and last keys alone would miss.
        var fall = new AnimationClip("fall_forward")
        {
            loop = false,
            rotationKeys = [(0f, 0f), (1f, -90f)],
            offsetKeys = [(0f, Vector2.Zero), (0.5f, new Vector2(0f, 1f)), (1f, new Vector2(0.4f, 0f))],
            scaleKeys = [(0f, Vector2.One), (1f, new Vector2(2f, 0.5f))],
        };
        var controller = new AnimatorController("character")
            .AddState("idle", new AnimationClip("idle"))
            .AddState("fall_forward", fall)
            .AddTransition(AnimatorController.AnyState, "fall_forward", "fall_forward")
            .AddTransition(AnimatorController.AnyState, "reset", "idle");
        var root = new GameObject("character");
        // Placed away from the origin so that a pose written to the root instead of the body would
        // be noticed.
        root.transform.position = new Vector3(5f, 5f, 0f);
        // The body's rest position is not zero, which shows that offsets are added to it rather
        // than replacing it.
        var body = new GameObject("body", root.transform, new Vector3(0f, 0.5f, 0f));
        var animator = root.AddComponent(new Animator { controller = controller, poseTarget = body.transform });
        host.Step();

        animator.SetTrigger("fall_forward");
        // The frame that enters the state counts, so 30 frames give 0.5 s. The turn is halfway to
        // -90, that is -45, read back as 315. The offset is at its middle key: rest 0.5 plus 1
        // makes 1.5. The scale is halfway from 1 to 2 and from 1 to 0.5, giving 1.5 and 0.75, with
        // depth left at 1.
        host.Step(30);
        Assert.InRange(animator.stateTime, 0.49f, 0.51f);
        Assert.Equal(315f, body.transform.localEulerAngles.Z, 0);
        AssertNear(new Vector3(0f, 1.5f, 0f), body.transform.localPosition, 0.02f);
        AssertNear(new Vector3(1.5f, 0.75f, 1f), body.transform.localScale, 0.02f);

        // Past its end the clip holds its last pose.
        host.Advance(1f);
        // The held pose is the last key of each channel: -90 reads as 270, and 0.4 across is added
        // to the rest height of 0.5. Held values no longer depend on the exact frame, so the
        // tolerances are tighter than midway.
        Assert.Equal(270f, body.transform.localEulerAngles.Z, 2);
        AssertNear(new Vector3(0.4f, 0.5f, 0f), body.transform.localPosition, 1e-4f);
        AssertNear(new Vector3(2f, 0.5f, 1f), body.transform.localScale, 1e-4f);

        // Idle has no keys: the body goes back to rest, and the root was never posed.
        animator.SetTrigger("reset");
        host.Step();
        Assert.Equal(0f, body.transform.localEulerAngles.Z, 3);
        AssertNear(new Vector3(0f, 0.5f, 0f), body.transform.localPosition, 1e-5f);
        AssertNear(Vector3.One, body.transform.localScale, 1e-5f);
        Assert.Equal(new Vector3(5f, 5f, 0f), root.transform.position);
    }

    [Fact]
    public void ChannelsNoClipDrivesStayWithTheGame()
    {
        // Only rotation has keys, so position and scale belong to whoever sets them.
        var spin = new AnimationClip("spin") { rotationKeys = [(0f, 0f), (1f, 360f)] };
        var animator = StartedAnimator(new AnimatorController("spinner").AddState("spin", spin));
        var t = animator.transform;

        // Changed after the animator has started: writing remembered rest values back each frame
        // would undo these.
        t.localPosition = new Vector3(3f, 1f, 0f);
        t.localScale = new Vector3(2f, 2f, 1f);
        host.Step(14);

        // 15 frames into a one-second turn.
        Assert.Equal(new Vector3(3f, 1f, 0f), t.localPosition);
        Assert.Equal(new Vector3(2f, 2f, 1f), t.localScale);
        // The turn is 6 degrees a frame, so counting one frame too few or too many would give 84
        // or 96.
        Assert.Equal(90f, t.localEulerAngles.Z, 1);
    }

    [Theory]
    [InlineData(0.2f, 0.4f)]
    [InlineData(0.7f, 0.7f)]
    public void ClipLengthIsTheLongerOfFramesAndKeys(float lastKey, float expected)
    {
        // Four pictures at 10 fps last 0.4 s. A last key at 0.2 s is shorter, so the pictures
        // decide; one at 0.7 s is longer, so the keys do.
        var sprite = new Sprite("s", 4, 4, 100f, static _ => { });
        var clip = new AnimationClip("c") { frames = [sprite, sprite, sprite, sprite], framesPerSecond = 10f, scaleKeys = [(0f, Vector2.One), (lastKey, Vector2.One)] };
        Assert.Equal(expected, clip.length, 5);
    }

    [Fact]
    public void MalformedClipsAndControllersAreRefused()
    {
        // Key times may not run backwards, and a rate of zero is out of range. Both are refused
        // while the clip is being built, before any animator plays it.
        Assert.Throws<ArgumentException>(() => new AnimationClip("c") { rotationKeys = [(0.5f, 0f), (0.2f, 10f)] });
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("c") { framesPerSecond = 0f });

        // State names are unique and cannot be the any-state name. Transitions and the default
        // must name states already added, so a controller is built states first.
        var controller = new AnimatorController("c").AddState("a", new AnimationClip("a"));
        Assert.Throws<ArgumentException>(() => controller.AddState("a", new AnimationClip("again")));
        Assert.Throws<ArgumentException>(() => controller.AddState(AnimatorController.AnyState, new AnimationClip("any")));
        Assert.Throws<ArgumentException>(() => controller.AddTransition("a", "go", "missing"));
        Assert.Throws<ArgumentException>(() => controller.AddTransition("missing", "go", "a"));
        Assert.Throws<ArgumentException>(() => controller.defaultState = "missing");
    }

    [Fact]
    public void DefaultStateIsTheFirstAddedUnlessChosen()
    {
        var controller = CharacterController();
        Assert.Equal("idle", controller.defaultState);
        // Chosen before the animator's first frame, which is when the default state is entered.
        controller.defaultState = "stop";

        var animator = StartedAnimator(controller);
        Assert.Equal("stop", animator.currentState);
    }

    [Fact]
    public void AnimationFreezesWhenGameTimeStops()
    {
        var animator = StartedAnimator(CharacterController());
        host.Step(5);
        float before = animator.stateTime;

        Time.timeScale = 0f;
        host.Step(30);
        Assert.Equal(before, animator.stateTime);

        // Triggers still fire while frozen; only the clock stands still.
        animator.SetTrigger("run");
        // With no game time passing, the entry frame adds nothing, so the new state's clock is
        // exactly 0.
        host.Step();
        Assert.Equal("run", animator.currentState);
        Assert.Equal(0f, animator.stateTime);
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers all three axes together. The
    /// message carries both vectors because a failed Assert.True would not show them.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, "expected " + expected + " but was " + actual);
}
