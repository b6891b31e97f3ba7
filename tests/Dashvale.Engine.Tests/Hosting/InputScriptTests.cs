/*
 * Checks the small text language for scripted pointer input, from parsing to what a game sees
 * frame by frame. InputScript turns the text into events sorted by time, and InputScriptPlayer
 * feeds the ones that are due into a headless runtime just before it is stepped. The Play helper
 * runs that loop and records the pointer state after each frame, so index i in its list is frame i
 * + 1, at (i + 1) / 60 s when time runs at normal speed. Much of the testing concerns events that
 * fall within one frame, where presses and releases must not be lost or seen at the wrong place.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Tests.UI;
using Dashvale.Engine.UI;
using InputFacade = Dashvale.Engine.Input.Input;

namespace Dashvale.Engine.Tests.Hosting;

public class InputScriptTests
{
    private static HeadlessHost NewHost() => new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    /// <summary>
    /// Lists events in the order the script holds them, with a position only where one was written,
    /// so a missing position is told apart from 0,0.
    /// </summary>
    private static string Describe(InputScript script) => string.Join(
        " | ",
        script.events.Select(e => FormattableString.Invariant($"{e.action.ToString().ToLowerInvariant()} {e.time}{(e.position is Vector2 p ? $" {p.X},{p.Y}" : "")}")));

    // What the game sees on each frame, frame 1 first.
    private static List<(bool held, bool pressed, bool released, Vector3 at)> Play(HeadlessHost host, string script, int frames)
    {
        var player = new InputScriptPlayer(InputScript.Parse(script));
        var seen = new List<(bool, bool, bool, Vector3)>();
        for (int i = 0; i < frames; i++)
        {
            // Apply has to come before Step, so that the frame being stepped already sees the
            // events that fall due in it. The state is read after the step.
            player.Apply(host.runtime, HeadlessHost.FrameSeconds);
            host.Step();
            seen.Add((InputFacade.GetMouseButton(0), InputFacade.GetMouseButtonDown(0), InputFacade.GetMouseButtonUp(0), InputFacade.mousePosition));
        }

        return seen;
    }

    [Theory]
    [InlineData("down@0.5 up@1.25 down@3", "down 0.5 | up 1.25 | down 3")]
    [InlineData("down@0.5:225,400 up@1:10.5,-3", "down 0.5 225,400 | up 1 10.5,-3")]
    [InlineData("up@2 down@1 down@0", "down 0 | down 1 | up 2")]

    // Events at the same time keep the order they were written in, whichever comes first.
    [InlineData("up@1 down@1 down@0.5", "down 0.5 | up 1 | down 1")]
    [InlineData("down@1 up@1", "down 1 | up 1")]
    [InlineData("down@2:10,10 move@2:20,20 up@2 move@2:30,30", "down 2 10,10 | move 2 20,20 | up 2 | move 2 30,30")]
    [InlineData("  DOWN@1\tUp@2  ", "down 1 | up 2")]
    [InlineData("down@3:225,400 up@3.2 move@3.1:300,400 Move@0:-1,0.5", "move 0 -1,0.5 | down 3 225,400 | move 3.1 300,400 | up 3.2")]
    [InlineData("", "")]
    public void ScriptIsReadInTimeOrder(string text, string expected)
    {
        Assert.Equal(expected, Describe(InputScript.Parse(text)));
    }

    /// <summary>
    /// A time must be a number and not negative, and NaN is refused too. A position needs exactly
    /// two numbers. It is optional for a press or a release but required for a move. Names must
    /// match in full, so "moved" is not taken for "move".
    /// </summary>
    [Theory]
    [InlineData("down@1 tap@2", "bad event 'tap@2'")]
    [InlineData("down", "bad event 'down': no time")]
    [InlineData("down@", "bad time in 'down@'")]
    [InlineData("down@-0.5", "bad time in 'down@-0.5'")]
    [InlineData("down@soon", "bad time in 'down@soon'")]
    [InlineData("up@NaN", "bad time in 'up@NaN'")]
    [InlineData("down@1:5", "bad position in 'down@1:5'")]
    [InlineData("down@1:a,b", "bad position in 'down@1:a,b'")]
    [InlineData("down@1:1,2,3", "bad position in 'down@1:1,2,3'")]
    [InlineData("move@1", "bad event 'move@1': a move needs a position")]
    [InlineData("move@1:", "bad position in 'move@1:'")]
    [InlineData("move@-1:3,4", "bad time in 'move@-1:3,4'")]
    [InlineData("moved@1:3,4", "bad event 'moved@1:3,4'")]
    public void BadEventIsNamedInTheError(string text, string expected)
    {
        Assert.False(InputScript.TryParse(text, out var script, out var error));
        Assert.Null(script);
        Assert.Contains(expected, error);
        // Parse throws with the same explanation that TryParse hands back.
        Assert.Contains(expected, Assert.Throws<FormatException>(() => InputScript.Parse(text)).Message);
    }

    /// <summary>
    /// At 60 frames a second, 0.5 s is frame 30 and 1.25 s is frame 75; at half speed each takes
    /// twice as many frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 30, 75)]

    // Game time: at half speed the same script lands on twice as many frames.
    [InlineData(0.5f, 60, 150)]
    public void PressAndReleaseLandOnTheFrameWhoseTimeReachesThem(float timeScale, int pressFrame, int releaseFrame)
    {
        using var host = NewHost();
        Time.timeScale = timeScale;
        var seen = Play(host, "down@0.5 up@1.25", releaseFrame + 5);

        // Adding 1 turns a list index into a frame number. If nothing is found, -1 becomes 0 and
        // matches no expected frame.
        Assert.Equal(pressFrame, seen.FindIndex(s => s.held) + 1);
        Assert.True(seen[pressFrame - 1].pressed);
        // The search starts at the frame after the press, because the frames before it are not
        // held either.
        Assert.Equal(releaseFrame, seen.FindIndex(pressFrame, s => !s.held) + 1);
        Assert.True(seen[releaseFrame - 1].released);
    }

    [Fact]
    public void PressWithoutAPositionIsAtTheCentreAndReleaseStaysPut()
    {
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = Path.GetTempPath(), screenWidth = 270, screenHeight = 480 });
        var seen = Play(host, "down@0.1 up@0.2:10,20 down@0.3:40,50 up@0.4", 30);

        // The press at 0.1 s is due on frame 6, which is index 5. Index 6 looks one frame later,
        // so the check does not hang on the exact frame. The centre of 270x480 is 135,240.
        Assert.Equal(new Vector3(135, 240, 0), seen[6].at);
        Assert.Equal(new Vector3(10, 20, 0), seen[12].at);
        Assert.Equal(new Vector3(40, 50, 0), seen[18].at);
        Assert.True(seen[18].held);
        // The last release has no position, so the pointer stays where the press before it was
        // made.
        Assert.Equal(new Vector3(40, 50, 0), seen[24].at);
        Assert.False(seen[24].held);
    }

    [Fact]
    public void MoveCarriesThePointerPressedOrNot()
    {
        using var host = NewHost();
        var seen = Play(host, "move@0.1:10,20 down@0.2:30,40 move@0.3:50,60 up@0.4 move@0.5:70,80 down@0.6", 40);

        // Each sample is taken one frame after its event. The release without a position stays at
        // 50,60, but the last press without one goes to the centre of the 450x800 viewport, not to
        // 70,80 where the pointer was left.
        Assert.Equal(
            [(false, new Vector3(10, 20, 0)), (true, new Vector3(30, 40, 0)), (true, new Vector3(50, 60, 0)),
             (false, new Vector3(50, 60, 0)), (false, new Vector3(70, 80, 0)), (true, new Vector3(225, 400, 0))],
            new[] { 6, 12, 18, 24, 30, 36 }.Select(f => (seen[f].held, seen[f].at)));

        // A move is not a press or a release.
        Assert.Equal(3, seen.Count(s => s.pressed || s.released));
    }

    /// <summary>Events all due by frame 60 (at 1 s): each press and release is seen where it was made.</summary>
    [Theory]
    [InlineData("down@0.99:100,100 move@1:200,100", "held 100,100 | held 200,100 | held 200,100")]
    [InlineData("move@0.99:50,50 down@0.995:100,100 move@1:200,100", "held 100,100 | held 200,100 | held 200,100")]
    [InlineData("down@0.5:100,100 move@0.99:120,100 up@0.995:140,100 move@1:160,100", "released 140,100 | up 160,100 | up 160,100")]

    // Moves alone collapse to the last one due, like a mouse seen once a frame.
    [InlineData("down@0.5:100,100 move@0.99:120,100 move@0.995:140,100 move@1:160,100", "held 160,100 | held 160,100 | held 160,100")]
    public void AMoveDueWithAPressOrReleaseWaitsAFrame(string script, string expected)
    {
        using var host = NewHost();
        var seen = Play(host, script, 62);

        // These are frames 60 to 62. In the first case the press at 0.99 s and the move at 1 s
        // both fall due on frame 60, so the press is seen at 100,100 and the move follows on frame
        // 61. A move before the press or release is absorbed into it; one after it has to wait.
        Assert.Equal(expected, string.Join(" | ", seen[59..62].Select(s => FormattableString.Invariant($"{(s.released ? "released" : s.held ? "held" : "up")} {s.at.X},{s.at.Y}"))));
    }

    /// <summary>A script alone drags a scroll view: press on it, move, let go.</summary>
    [Fact]
    public void ScriptedDragDragsAScrollView()
    {
        using var scene = new UIScene();
        var view = UIScene.Box(scene.root, "view", Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<ScrollRect>();
        var content = RectTransform.Create("content", view.transform);
        // Anchored and pivoted at its left edge, the content starts at x = 0, so its final
        // position is simply the distance dragged.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 0.5f);
        content.sizeDelta = new Vector2(600, 100);
        view.content = content;
        // With inertia on, the content could glide on after the release and blur the distance
        // checked below.
        view.inertia = false;
        int drags = 0;
        view.onBeginDrag.AddListener(() => drags++);

        Play(scene.host, "down@0.1:225,400 move@0.2:215,400 move@0.3:180,400 move@0.4:145,401 up@0.5", 40);

        Assert.Equal(1, drags);
        // The pointer goes from 225 to 145, and the content follows by the full -80, the first
        // short move of 10 included. Three moves make one drag, so the begin event fires once.
        Assert.Equal(-80f, content.anchoredPosition.X, 3);
        Assert.False(view.isDragging);
    }

    /// <summary>
    /// Frames 59 to 63 (frame 60 reaches 1 s): each change takes a frame of its own, in the order
    /// written, so a tap shorter than a frame, or of no length at all, is still a one-frame press.
    /// </summary>
    [Theory]
    [InlineData("down@1 up@1.001 down@1.002", "up | pressed | released | pressed | held")]
    [InlineData("down@1 up@1", "up | pressed | released | up | up")]
    [InlineData("down@0.5 up@1 down@1", "held | released | pressed | held | held")]
    public void TapShorterThanAFrameIsStillSeen(string script, string expected)
    {
        using var host = NewHost();
        var seen = Play(host, script, 64);

        // Pressed is tested first because the button is also held on that frame. In the first case
        // all three changes are due by frame 61, yet they show on frames 60, 61 and 62, one for
        // each.
        Assert.Equal(expected, string.Join(" | ", seen[58..63].Select(s => s.pressed ? "pressed" : s.released ? "released" : s.held ? "held" : "up")));
    }

    [Fact]
    public void PlayerFinishesAfterTheLastEvent()
    {
        using var host = NewHost();
        var player = new InputScriptPlayer(InputScript.Parse("down@0.05 up@0.1"));
        // Five frames reach 0.083 s, which is past the press at 0.05 s but short of the release at
        // 0.1 s, so the player must not be finished yet.
        for (int i = 0; i < 5; i++)
        {
            Assert.False(player.finished);
            player.Apply(host.runtime, HeadlessHost.FrameSeconds);
            host.Step();
        }

        // The sixth call reaches 0.1 s and hands over the last event. The player is finished right
        // after it, before the host is stepped again.
        player.Apply(host.runtime, HeadlessHost.FrameSeconds);
        Assert.True(player.finished);
    }
}
