using System.Globalization;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Storage;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>
/// The hit's flash, shake and freeze are drawing only: the game plays on exactly as without them,
/// and as with "Reduce motion", which leaves them out and keeps the burst.
/// </summary>
public class ImpactEffectsTests
{
    private const int Frames = 150;

    private enum Look
    {
        Full,
        ReducedMotion,
        None,
    }

    [Fact]
    public void AHitPlaysTheSameWithEveryLook()
    {
        var full = Play(Look.Full);
        var reduced = Play(Look.ReducedMotion);
        var without = Play(Look.None);

        foreach (var (name, run) in new[] { ("full", full), ("reduced motion", reduced) })
        {
            Assert.Equal(without.log, run.log);
            Assert.Equal(without.hitFrame, run.hitFrame);
            for (int i = 0; i < Frames; i++)
            {
                Assert.True(without.poses[i] == run.poses[i], $"frame {i}: without \"{without.poses[i]}\", {name} \"{run.poses[i]}\"");
            }
        }

        // The full look did play: the view shook, the world flashed and the ball and the burst were frozen, then all came back.
        Assert.Contains(full.offsets, o => o.Length() > 1f);
        Assert.All(full.offsets.Skip(30), o => Assert.Equal(Vector2.Zero, o));
        Assert.InRange(full.ballShown.Count(shown => !shown), 5, 8);
        Assert.False(full.ballShown[full.hitFrame]);
        Assert.True(full.flashShown[full.hitFrame]);
        Assert.False(full.burstOn[full.hitFrame]);
        Assert.True(full.burstOn[full.hitFrame + 8]);

        // Reduced motion: not a frame shaken, flashed or frozen, the burst off at the contact and the character thrown from it.
        Assert.All(reduced.offsets, o => Assert.Equal(Vector2.Zero, o));
        Assert.All(reduced.ballShown, shown => Assert.True(shown));
        Assert.All(reduced.flashShown, shown => Assert.False(shown));
        Assert.True(reduced.burstOn[reduced.hitFrame]);
        Assert.True(reduced.thrownShown[reduced.hitFrame]);
        Assert.Contains(reduced.thrownShown, shown => shown);

        Assert.All(without.offsets, o => Assert.Equal(Vector2.Zero, o));
        Assert.All(without.ballShown, shown => Assert.True(shown));
    }

    /// <summary>
    /// A minute of half-second holds, once a second, where "Play again" sits: the character
    /// stays about where it is, so the balls hit it again and again. With "Reduce motion" on and
    /// off: the same log, line for line.
    /// </summary>
    [Fact]
    public void ReducedMotionLogsWhatTheFullLookLogs()
    {
        var full = Session(reduceMotion: false);
        var reduced = Session(reduceMotion: true);

        Assert.True(full.Count(l => l.EndsWith("change to: Dying", StringComparison.Ordinal)) >= 3, "too few hits to tell");
        for (int i = 0; i < Math.Min(full.Count, reduced.Count); i++)
        {
            Assert.True(full[i] == reduced[i], $"line {i + 1}: full \"{full[i]}\", reduced motion \"{reduced[i]}\"");
        }

        Assert.Equal(full.Count, reduced.Count);
    }

    private static List<string> Session(bool reduceMotion)
    {
        var presses = new System.Text.StringBuilder();
        for (int second = 0; second < 60; second++)
        {
            presses.Append(CultureInfo.InvariantCulture, $"down@{second}.5:225,254 up@{second}.98:225,254 ");
        }

        string folder = Launchable(reduceMotion);
        try
        {
            using var game = TestGame.Real(seed: 7, dataPath: folder);
            Assert.Equal(reduceMotion, SoundManager.instance!.desktopOptions.reduceMotion);
            var script = new InputScriptPlayer(InputScript.Parse(presses.ToString().TrimEnd()));
            for (int frame = 1; frame < 3600; frame++)
            {
                script.Apply(game.runtime, HeadlessHost.FrameSeconds);
                game.host.Step();
            }

            game.host.Quit();
            return [.. game.host.log.Entries.Select(e => e.ToString().Replace(folder, "DATA", StringComparison.Ordinal))];
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A data folder whose Desktop.txt holds the option, as a player sets it by hand.
    private static string Launchable(bool reduceMotion)
    {
        string folder = TestGame.NewFolder();
        var store = new PreferenceStore(folder + "/" + DesktopPrefs.FileName);
        (DesktopOptions.Defaults with { reduceMotion = reduceMotion }).Write(store);
        Assert.True(store.Save());
        return folder;
    }

    private static Run Play(Look look)
    {
        string folder = Launchable(look == Look.ReducedMotion);
        try
        {
            return Play(look, folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Run Play(Look look, string folder)
    {
        using var game = TestGame.Real(seed: 3, dataPath: folder);
        ImpactEffects.instance!.enabled = look != Look.None;
        var flash = game.Named("impact flash");
        var thrown = game.Named("impact character");
        game.StartRunByTouch();
        game.host.Release();
        game.host.Step();
        var player = game.gm.player!;
        var camera = Camera.main!;
        var ball = Component.Instantiate(game.gm.ballSpawner!.balls[0], player.transform.position, Quaternion.Identity);
        var ballSprite = ball.GetComponent<SpriteRenderer>()!;
        var burst = player.dyingParticles!.GetComponentInChildren<ParticleSystem>(includeInactive: true)!;

        var run = new Run();
        for (int i = 0; i < Frames; i++)
        {
            game.host.Step();
            if (run.hitFrame < 0 && game.state == GameState.Dying)
            {
                run.hitFrame = i;
            }

            run.poses.Add(string.Join(
                " ",
                game.runtime.time.ToString("R", CultureInfo.InvariantCulture),
                game.state,
                Format(player.transform.position),
                Format(player.transform.eulerAngles),
                ball.IsAlive() ? Format(ball.transform.position) + Format(ball.transform.eulerAngles) : "gone",
                Format(camera.transform.position),
                Format(camera.WorldToScreenPoint(Vector3.Zero))));
            run.offsets.Add(camera.drawOffset);
            run.ballShown.Add(!ball.IsAlive() || ballSprite.enabled);
            run.flashShown.Add(flash.activeSelf);
            run.thrownShown.Add(thrown.activeSelf);
            run.burstOn.Add(burst.enabled);
        }

        Assert.True(run.hitFrame >= 0, "the ball never hit");
        // Each game has its own data folder, which the share picture's line names.
        run.log.AddRange(game.host.log.Entries.Select(e => e.ToString().Replace(folder, "DATA", StringComparison.Ordinal)));
        return run;
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");

    private sealed class Run
    {
        public readonly List<string> poses = [];
        public readonly List<Vector2> offsets = [];
        public readonly List<bool> ballShown = [];
        public readonly List<bool> flashShown = [];
        public readonly List<bool> thrownShown = [];
        public readonly List<bool> burstOn = [];
        public readonly List<string> log = [];
        public int hitFrame = -1;
    }
}
