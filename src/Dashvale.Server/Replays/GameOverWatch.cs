using Dashvale.Engine.Diagnostics;
using LogLevel = Dashvale.Engine.Diagnostics.LogLevel;
using Dashvale.Game.Core;

namespace Dashvale.Server.Replays;

/// <summary>
/// Hears the replayed game's log and notes the score of every run that reached its game over:
/// the game announces a run's start and its game over in its own log lines, and once the frame
/// that announced a game over has ended, the score the game-over card shows is the game's own
/// count. A game over announced again without a new run (a panel closed back onto the card) is
/// the same run, counted once.
/// </summary>
/// <param name="score">Reads the game's score (the game manager's, unless a test gives another).</param>
internal sealed class GameOverWatch(Func<int?>? score = null) : ILogSink
{
    /// <summary>The game's line when a run begins.</summary>
    public const string RunStartLine = "Handling GameState change to: Gameplay";

    /// <summary>The game's line when a run has reached its game over.</summary>
    public const string GameOverLine = "Handling GameState change to: GameOver";

    private bool inRun;
    private bool overThisFrame;

    /// <summary>Each finished run's score, in the order they ended.</summary>
    public List<int> scores { get; } = [];

    public void Write(LogLevel level, string text)
    {
        if (level != LogLevel.Info)
        {
            return;
        }

        if (text == RunStartLine)
        {
            inRun = true;
        }
        else if (text == GameOverLine && inRun)
        {
            inRun = false;
            overThisFrame = true;
        }
    }

    private static int? GameScore() => GameManager.instance?.GetScore();

    /// <summary>After each frame: takes the score of a run whose game over that frame announced.</summary>
    public void FrameEnded()
    {
        if (!overThisFrame)
        {
            return;
        }

        overThisFrame = false;
        if ((score ?? GameScore)() is int value)
        {
            scores.Add(value);
        }
    }
}
