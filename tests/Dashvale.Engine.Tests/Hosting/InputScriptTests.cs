using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using InputFacade = Dashvale.Engine.Input.Input;

namespace Dashvale.Engine.Tests.Hosting;

public class InputScriptTests
{
    private static HeadlessHost NewHost() => new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    private static string Describe(InputScript script) => string.Join(
        " | ",
        script.events.Select(e => FormattableString.Invariant($"{(e.down ? "down" : "up")} {e.time}{(e.position is Vector2 p ? $" {p.X},{p.Y}" : "")}")));

    // What the game sees on each frame, frame 1 first.
    private static List<(bool held, bool pressed, bool released, Vector3 at)> Play(HeadlessHost host, string script, int frames)
    {
        var player = new InputScriptPlayer(InputScript.Parse(script));
        var seen = new List<(bool, bool, bool, Vector3)>();
        for (int i = 0; i < frames; i++)
        {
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

    // Events at the same time keep the order they were written in.
    [InlineData("up@1 down@1 down@0.5", "down 0.5 | up 1 | down 1")]
    [InlineData("  DOWN@1\tUp@2  ", "down 1 | up 2")]
    [InlineData("", "")]
    public void ScriptIsReadInTimeOrder(string text, string expected)
    {
        Assert.Equal(expected, Describe(InputScript.Parse(text)));
    }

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
    public void BadEventIsNamedInTheError(string text, string expected)
    {
        Assert.False(InputScript.TryParse(text, out var script, out var error));
        Assert.Null(script);
        Assert.Contains(expected, error);
        Assert.Contains(expected, Assert.Throws<FormatException>(() => InputScript.Parse(text)).Message);
    }

    [Theory]
    [InlineData(1f, 30, 75)]

    // Game time: at half speed the same script lands on twice as many frames.
    [InlineData(0.5f, 60, 150)]
    public void PressAndReleaseLandOnTheFrameWhoseTimeReachesThem(float timeScale, int pressFrame, int releaseFrame)
    {
        using var host = NewHost();
        Time.timeScale = timeScale;
        var seen = Play(host, "down@0.5 up@1.25", releaseFrame + 5);

        Assert.Equal(pressFrame, seen.FindIndex(s => s.held) + 1);
        Assert.True(seen[pressFrame - 1].pressed);
        Assert.Equal(releaseFrame, seen.FindIndex(pressFrame, s => !s.held) + 1);
        Assert.True(seen[releaseFrame - 1].released);
    }

    [Fact]
    public void PressWithoutAPositionIsAtTheCentreAndReleaseStaysPut()
    {
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = Path.GetTempPath(), screenWidth = 300, screenHeight = 500 });
        var seen = Play(host, "down@0.1 up@0.2:10,20 down@0.3:40,50 up@0.4", 30);

        Assert.Equal(new Vector3(150, 250, 0), seen[6].at);
        Assert.Equal(new Vector3(10, 20, 0), seen[12].at);
        Assert.Equal(new Vector3(40, 50, 0), seen[18].at);
        Assert.True(seen[18].held);
        Assert.Equal(new Vector3(40, 50, 0), seen[24].at);
        Assert.False(seen[24].held);
    }

    [Fact]
    public void TapShorterThanAFrameIsStillSeen()
    {
        using var host = NewHost();
        var seen = Play(host, "down@1 up@1.001 down@1.002", 64);

        // Each change takes a frame of its own: press on 60, release on 61, press again on 62.
        Assert.Equal(
            [(true, true, false), (false, false, true), (true, true, false), (true, false, false)],
            seen[59..63].ConvertAll(s => (s.held, s.pressed, s.released)));
        Assert.False(seen[58].held);
    }

    [Fact]
    public void PlayerFinishesAfterTheLastEvent()
    {
        using var host = NewHost();
        var player = new InputScriptPlayer(InputScript.Parse("down@0.05 up@0.1"));
        for (int i = 0; i < 5; i++)
        {
            Assert.False(player.finished);
            player.Apply(host.runtime, HeadlessHost.FrameSeconds);
            host.Step();
        }

        player.Apply(host.runtime, HeadlessHost.FrameSeconds);
        Assert.True(player.finished);
    }
}
