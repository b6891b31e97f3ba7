/*
 * Plays runs through the real scene and checks the states they pass, which screens are up in each,
 * how long the endings last and what reaches the save file. Runs start by touch or by the
 * play-again button, and end by a fall, by a ball, or by setting the state directly where the
 * ending itself is not under test. `RunUntil` moves the game on to an expected state within a time
 * limit, and `ScreensShown` then tells what the player would see. Fixed seeds make the random
 * parts of a run repeatable.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Physics;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Dashvale.Game.Core;
using Dashvale.Game.Player;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Core;

/// <summary>Whole runs in the real scene, from the touch that starts them to the saved game over.</summary>
public class RunFlowTests
{
    private static readonly string[] ScreenNames =
        ["loading screen", "start screen", "gameplay screen", "game over screen", "unlockables screen", "currency screen"];

    /// <summary>
    /// Keeps the order of `ScreenNames`, so results can be compared as lists. An empty list is a
    /// valid answer: no screen is up while the character is falling or dying.
    /// </summary>
    private static string[] ScreensShown(TestGame game) => [.. ScreenNames.Where(n => game.Named(n).activeSelf)];

    private static StripsScript[] Strips() => Component.FindObjectsOfType<StripsScript>();

    [Fact]
    public void ATouchStartsARunAndAFallEndsItWithTheGameSaved()
    {
        using var game = TestGame.Real(seed: 1);
        var captures = new List<double>();
        // Returning null gives the capture no picture to write, while the list records when it was
        // asked for one.
        FrameCapture.Of(game.runtime).grabFrame = () =>
        {
            captures.Add(game.runtime.time);
            return null;
        };
        var player = game.gm.player!;
        Assert.True(game.host.log.Contains("Current GameState on Awake(): NullState"));
        Assert.True(game.host.log.Contains("Current GameState on Start(): StartScreen"));
        Assert.True(game.Named("FacebookManager (Singleton)").IsAlive());
        Assert.Equal(["start screen"], ScreensShown(game));
        Assert.False(File.Exists(game.saveFile));

        game.StartRunByTouch();
        Assert.True(game.host.log.Contains("Handling GameState change to: Gameplay"));
        Assert.True(game.host.log.Contains("Wait for: 1 spawning coins: True"));
        Assert.Equal(["gameplay screen"], ScreensShown(game));
        Assert.True(game.gm.inGameScore!.gameObject.activeSelf);

        // Let go: the character walks back off the left edge, past a gate or two on the way.
        game.host.Release();
        game.RunUntil(GameState.Falling, within: 2f);
        double fellAt = game.runtime.time;
        Assert.Empty(ScreensShown(game));
        var burst = player.dyingParticles!.GetComponent<ParticleSystem>()!;
        Assert.False(burst.isPlaying);

        game.host.Advance(1.05f);
        // Just over a second into the fall the camera has moved four units to the left; the end of
        // the test checks that it is back the same time after game over.
        Assert.Equal(new Vector3(-4f, 0f, -20f), game.gm.mainCamera!.transform.position);
        Assert.True(burst.isPlaying, "no burst when the character dropped below the screen");
        Assert.True(burst.transform.position.Y < -5f);
        Assert.Single(captures);

        game.RunUntil(GameState.GameOver, within: 1f);
        // The fall lasts two seconds. States are noticed only at frame ends, so it may run one
        // frame over, while the lower bound allows just for rounding.
        Assert.InRange(game.runtime.time - fellAt, 2.0 - 1e-6, 2.0 + HeadlessHost.FrameSeconds);
        Assert.Equal(["game over screen"], ScreensShown(game));
        Assert.False(game.gm.inGameScore.gameObject.activeSelf);

        int score = game.gm.GetScore();
        Assert.True(score >= 1, "the character crossed no marker");
        // Nothing was saved before this first run, so its score must also be the best.
        Assert.Equal(score, game.gm.highscore);
        Assert.Equal(1, game.gm.GetGamesPlayed());
        var card = game.Named("game over screen");
        Assert.Equal(score.ToString(), card.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "score").text);

        string saved = File.ReadAllText(game.saveFile);
        Assert.Contains($"highscore : {score} : System.Int32", saved);
        Assert.Contains("savedData : True : System.Boolean", saved);
        Assert.Contains("gamesPlayed : 1 : System.Int32", saved);
        Assert.Contains($"currency : {game.gm.GetCurrency()} : System.Int32", saved);

        game.host.Advance(1.05f);
        Assert.Equal(new Vector3(0f, 0f, -20f), game.gm.mainCamera.transform.position);
    }

    /// <summary>
    /// Plays two deaths with a failing disk, the second run started from the game-over screen, to
    /// show that one failed picture blocks neither the next run nor the next save.
    /// </summary>
    [Fact]
    public void AFullDiskCostsOnlyTheDeathsPictureAndThePlayGoesOn()
    {
        using var game = TestGame.Real(seed: 1);
        var capture = FrameCapture.Of(game.runtime);
        // A tiny valid frame, 2 by 2 pixels at three bytes each, so that the capture gets as far
        // as writing and fails there.
        capture.grabFrame = () => (2, 2, new byte[2 * 2 * 3]);
        capture.openFile = (_, _) => new FullDisk();

        for (int run = 1; run <= 2; run++)
        {
            if (run == 1)
            {
                game.StartRunByTouch();
            }
            else
            {
                game.host.Press(game.Named(ScreensBuilder.PlayAgainButton).GetComponent<RectTransform>()!.GetViewportRect().center);
                game.host.Step(3);
            }

            // Let go: the character walks back off the left edge; its picture cannot be written.
            game.host.Release();
            game.host.Step();
            Assert.Equal(GameState.Gameplay, game.state);
            game.RunUntil(GameState.GameOver, within: 5f);
            game.host.Advance(0.5f);
            // Only the picture's stream fails. The save goes to the real disk and must show the
            // count of this run.
            Assert.Contains($"gamesPlayed : {run} : System.Int32", File.ReadAllText(game.saveFile));
        }

        string picture = Path.Combine(game.dataPath, "Screenshot.png");
        var warnings = game.host.log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // One warning for each death, so a failure is neither repeated nor silenced after the
        // first. The checks below also require that no half-written picture or temporary file is
        // left behind.
        Assert.Equal(2, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("Cannot write the screen capture " + picture + ": No space left on device", w, StringComparison.Ordinal));
        Assert.False(File.Exists(picture));
        Assert.Empty(Directory.GetFiles(game.dataPath, ".*.tmp"));
    }

    // Every write fails as a full disk's does.
    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Both overloads are replaced because a writer may use either the array or the span form.
        /// The message matters too, as the test looks for it in the warning.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void TheTrackStopsAtGameOverWithItsMarkersGoneAndMovesOnWithTheNextRun()
    {
        using var game = TestGame.Real(seed: 2);
        game.StartRunByTouch();
        game.host.Advance(1f);
        game.gm.SetGameState(GameState.GameOver);
        game.host.Step();

        var strips = Strips();
        // `ToArray` fixes the positions at this moment. A lazy query would read the strips again
        // at the comparison and always match itself.
        var before = strips.Select(s => s.transform.position.X).ToArray();
        game.host.Advance(0.5f);
        Assert.Equal(before, strips.Select(s => s.transform.position.X));
        foreach (var strip in new[] { game.gm.activeStrips!, game.gm.prevStrips! })
        {
            // Markers already destroyed are skipped; those still alive on the current and previous
            // strips must be switched off.
            Assert.All(strip.GetComponent<StripsScript>()!.pkt.Where(m => m.IsAlive()), m => Assert.False(m!.activeSelf));
        }

        game.gm.SetGameplay();
        game.host.Advance(0.5f);
        // Half a second moves the strips two units to the left, that is four units a second, with
        // 0.1 allowed for frame rounding.
        Assert.All(strips.Zip(before), p => Assert.Equal(p.Second - 2f, p.First.transform.position.X, 0.1f));
    }

    [Fact]
    public void ABallReachingTheCharacterEndsTheRunThroughDying()
    {
        using var game = TestGame.Real(seed: 3);
        game.StartRunByTouch();
        game.host.Release();
        game.host.Step();
        var player = game.gm.player!;

        // Placed right on the character, so the hit comes within a few frames and does not depend
        // on the spawner's timing or aim.
        var ball = Component.Instantiate(game.gm.ballSpawner!.balls[0], player.transform.position, Quaternion.Identity);
        game.RunUntil(GameState.Dying, within: 0.1f);
        double hitAt = game.runtime.time;
        Assert.True(ball.IsAlive());
        // The hit moves the character away to this spot, while the ball stays alive until the run
        // is over.
        Assert.Equal(new Vector3(10f, 10f, 0f), player.transform.position);
        Assert.Empty(ScreensShown(game));

        game.RunUntil(GameState.GameOver, within: 1.6f);
        // Dying takes a second and a half, shorter than the two seconds of a fall, give or take
        // one frame.
        Assert.InRange(game.runtime.time - hitAt, 1.5 - HeadlessHost.FrameSeconds, 1.5 + HeadlessHost.FrameSeconds);
        // One more frame lets the removal of the ball take effect before it is checked.
        game.host.Step();
        Assert.False(ball.IsAlive());
        Assert.Equal(1, game.Logged("Handling GameState change to: Dying"));
        Assert.Equal(1, game.Logged("Handling GameState change to: GameOver"));
    }

    [Fact]
    public void ThePlayAgainButtonStartsTheNextRun()
    {
        using var game = TestGame.Real(seed: 4);
        game.StartRunByTouch();
        game.host.Release();
        game.gm.SetGameState(GameState.GameOver);
        // Gives the game-over screen half a second to come up, since the press below aims at where
        // its button is then.
        game.host.Advance(0.5f);

        game.host.Press(game.Named(ScreensBuilder.PlayAgainButton).GetComponent<RectTransform>()!.GetViewportRect().center);
        game.host.Step(3);
        game.host.Release();
        game.host.Step();

        Assert.Equal(GameState.Gameplay, game.state);
        Assert.Equal(2, game.gm.GetGamesPlayed());
        // Two entries into gameplay, one for each run, show that the press and its release
        // together started a single run.
        Assert.Equal(2, game.Logged("Handling GameState change to: Gameplay"));
    }
}
