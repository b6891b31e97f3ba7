using Dashvale.Engine.Diagnostics;
using Dashvale.Server.Replays;

namespace Dashvale.Server.Tests;

/// <summary>Which game overs the replay counts as runs, from the game's own log lines.</summary>
public sealed class GameOverWatchTests
{
    private const string Start = GameOverWatch.RunStartLine;
    private const string Over = GameOverWatch.GameOverLine;

    public static TheoryData<string[], int[]> Logs => new()
    {
        // One line per frame; the score is the frame's number.
        { [Start, "x", Over], [3] },
        { [Start, Over, "x", Start, Over], [2, 5] },

        // A panel closed back onto the game-over card announces it again: still one run.
        { [Start, Over, "Handling GameState change to: Settings", Over], [2] },

        // A game over with no run before it (the game's start) is none.
        { [Over, Start], [] },
        { [Start, "x"], [] },
    };

    [Theory]
    [MemberData(nameof(Logs))]
    public void Each_run_counts_once_at_its_game_over(string[] lines, int[] expected)
    {
        int frame = 0;
        var watch = new GameOverWatch(() => frame);
        foreach (string line in lines)
        {
            frame++;
            watch.Write(LogLevel.Info, line);
            watch.FrameEnded();
        }

        Assert.Equal(expected, watch.scores);
    }

    [Fact]
    public void Warnings_that_quote_the_lines_do_not_count()
    {
        var watch = new GameOverWatch(() => 1);
        watch.Write(LogLevel.Warning, Start);
        watch.Write(LogLevel.Info, Over);
        watch.FrameEnded();
        Assert.Empty(watch.scores);
    }
}
