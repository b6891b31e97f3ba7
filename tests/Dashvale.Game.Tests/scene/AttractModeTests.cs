/*
 * Plays the real scene from a fixed seed for 10,800 frames, letting the demo set the input before
 * each host step. State changes are gathered along the way, then judged together with the log, the
 * games-played count and the currency once the loop ends.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Game.Core;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

/// <summary>The self-playing demo drives the real game with the pointer alone.</summary>
public class AttractModeTests
{
    [Fact]
    public void ThreeMinutesOfDemoPlayRunAfterRunThroughSniperEvents()
    {
        using var game = TestGame.Real(seed: 3);
        var demo = new AttractMode();
        var changes = new List<(double time, GameState from, GameState to)>();
        var last = game.state;

        for (int frame = 0; frame < 180 * 60; frame++)
        {
            demo.Apply(game.runtime, HeadlessHost.FrameSeconds);
            game.host.Step();
            // Sampled once per step, so a state entered and left within one step leaves no entry.
            if (game.state != last)
            {
                changes.Add((game.runtime.time, last, game.state));
                last = game.state;
            }
        }

        Assert.True(game.Logged("Handling GameState change to: Gameplay") >= 3, "the demo did not keep starting runs");
        Assert.True(game.gm.GetGamesPlayed() >= 3);

        // Near misses and coins along the way reached the bank.
        Assert.True(game.gm.GetCurrency() > 0);
        Assert.True(game.Logged("StartSpecialEvent") >= 1, "no sniper event in three minutes");
        // FindIndex gives -1 when nothing matches, and the next assertion must stop that before
        // Skip(0) searches the whole list.
        int eventEnd = changes.FindIndex(c => c.from == GameState.SpecialBallEvent && c.to == GameState.Gameplay);
        Assert.True(eventEnd >= 0, "play never resumed after a sniper event");
        Assert.Contains(changes.Skip(eventEnd + 1), c => c.to is GameState.Dying or GameState.Falling or GameState.SpecialBallEvent);
        // The entry found above guarantees the list is not empty here.
        Assert.True(changes[^1].time > 150, "the game stood still in its last half minute");
        Assert.DoesNotContain(game.host.log.Entries, e => e.Level == LogLevel.Error);
    }
}
