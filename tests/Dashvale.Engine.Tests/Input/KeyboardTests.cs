/*
 * Checks how reported keys and wheel moves reach the game. Reports go to the runtime's keyboard
 * and pointer, and Step turns them into the state of one frame, which the tests read through the
 * static input class. A held key lasts until its release is reported, while presses, releases,
 * used marks and wheel moves belong to a single frame.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;
using InputFacade = Dashvale.Engine.Input.Input;

namespace Dashvale.Engine.Tests.Input;

/// <summary>Keys and the wheel as the game sees them, frame by frame.</summary>
public class KeyboardTests
{
    private static HeadlessHost NewHost() => new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    [Fact]
    public void APressIsSeenOnItsFirstFrameAndAReleaseOnItsOwn()
    {
        using var host = NewHost();
        var keys = host.runtime.keyboard;
        var seen = new List<string>();
        bool[] script = [true, true, false, false, true];
        foreach (bool down in script)
        {
            // The key is reported on every frame, changed or not. The second true in a row must
            // give "held" without "down", and the second false must not repeat "up".
            keys.Report(KeyCode.Return, down);
            host.Step();
            seen.Add($"{(InputFacade.GetKey(KeyCode.Return) ? "held" : "-")}{(InputFacade.GetKeyDown(KeyCode.Return) ? " down" : "")}{(InputFacade.GetKeyUp(KeyCode.Return) ? " up" : "")}");
        }

        Assert.Equal(["held down", "held", "- up", "-", "held down"], seen);
        Assert.False(InputFacade.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void AUsedPressIsMarkedForItsFrameOnly()
    {
        using var host = NewHost();
        var keys = host.runtime.keyboard;
        keys.Report(KeyCode.Escape, true);
        host.Step();
        InputFacade.UseKey(KeyCode.Escape);
        Assert.True(keys.WasUsed(KeyCode.Escape));
        Assert.False(keys.WasUsed(KeyCode.Return));

        // Escape is still down here, so it is the new frame that clears the mark and not a
        // release.
        host.Step();
        Assert.False(keys.WasUsed(KeyCode.Escape));
        Assert.Throws<ArgumentOutOfRangeException>(() => keys.Use(KeyCode.None));
    }

    [Fact]
    public void WheelMovesAddUpWithinAFrameAndLastOneFrame()
    {
        using var host = NewHost();
        host.runtime.pointer.ReportScroll(new Vector2(0f, -1f));
        host.runtime.pointer.ReportScroll(new Vector2(0.5f, -1f));
        host.Step();
        Assert.Equal(new Vector2(0.5f, -2f), InputFacade.mouseScrollDelta);

        // Nothing was reported since the last step, so the sum must start again from zero.
        host.Step();
        Assert.Equal(Vector2.Zero, InputFacade.mouseScrollDelta);
    }
}
