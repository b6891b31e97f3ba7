using Dashvale.Engine.Input;

namespace Dashvale.Engine.Tests.Input;

/// <summary>No press is lost between two frames, and every press and release is seen in order, one change a frame.</summary>
public class PressLatchTests
{
    // Each frame as the device saw it since the last one: D held down now, T a press and its
    // release both since the last frame, '.' up and nothing happened. What each frame is told: 1 down, 0 up.
    [Theory]
    [InlineData("T..", "100")]
    [InlineData("DD..", "1100")]
    [InlineData("TT...", "10100")]
    [InlineData("TTT....", "1010100")]
    [InlineData("DT..", "1010")]
    [InlineData("TD.", "101")]
    [InlineData("TDD.", "1010")]
    [InlineData("TDDD", "1011")]
    [InlineData("....", "0000")]
    public void EveryPressIsSeenOnceInOrder(string device, string expected)
    {
        var latch = default(PressLatch);
        var seen = new System.Text.StringBuilder();
        foreach (char c in device + new string('.', expected.Length - device.Length))
        {
            seen.Append(latch.Next(down: c == 'D', tappedSince: c == 'T') ? '1' : '0');
        }

        Assert.Equal(expected, seen.ToString());
    }
}
