using System.Globalization;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Core;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>The hit's flash, shake and freeze are drawing only: the game plays on exactly as without them.</summary>
public class ImpactEffectsTests
{
    private const int Frames = 150;

    [Fact]
    public void AHitPlaysTheSameWithOrWithoutItsEffects()
    {
        var with = Play(effects: true);
        var without = Play(effects: false);

        Assert.Equal(without.log, with.log);
        for (int i = 0; i < Frames; i++)
        {
            Assert.True(without.poses[i] == with.poses[i], $"frame {i}: without \"{without.poses[i]}\", with \"{with.poses[i]}\"");
        }

        // And the effects did play: the view shook and the ball was frozen, then both came back.
        Assert.Contains(with.offsets, o => o.Length() > 1f);
        Assert.All(with.offsets.Skip(30), o => Assert.Equal(Vector2.Zero, o));
        Assert.All(without.offsets, o => Assert.Equal(Vector2.Zero, o));
        int hidden = with.ballShown.Count(shown => !shown);
        Assert.InRange(hidden, 5, 8);
        Assert.False(with.ballShown[with.hitFrame]);
        Assert.All(without.ballShown, shown => Assert.True(shown));
    }

    private static Run Play(bool effects)
    {
        using var game = TestGame.Real(seed: 3);
        ImpactEffects.instance!.enabled = effects;
        game.StartRunByTouch();
        game.host.Release();
        game.host.Step();
        var player = game.gm.player!;
        var camera = Camera.main!;
        var ball = Component.Instantiate(game.gm.ballSpawner!.balls[0], player.transform.position, Quaternion.Identity);
        var ballSprite = ball.GetComponent<SpriteRenderer>()!;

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
        }

        Assert.True(run.hitFrame >= 0, "the ball never hit");
        // Each game has its own data folder, which the share picture's line names.
        run.log.AddRange(game.host.log.Entries.Select(e => e.ToString().Replace(game.dataPath, "DATA", StringComparison.Ordinal)));
        return run;
    }

    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R},{v.Z:R})");

    private sealed class Run
    {
        public readonly List<string> poses = [];
        public readonly List<Vector2> offsets = [];
        public readonly List<bool> ballShown = [];
        public readonly List<string> log = [];
        public int hitFrame = -1;
    }
}
