using System.Globalization;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.Storage;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Presentation;

public class ClearShapesLookTests
{
    /// <summary>
    /// A minute of half-second holds, once a second, where "Play again" sits, so run follows run.
    /// With "Clear shapes" on and off: the same log, line for line, while every ball in play
    /// wears its clear look with the option on and its plain look with it off.
    /// </summary>
    [Fact]
    public void ClearShapesLogWhatThePlainLooksLog()
    {
        var (plain, plainLooks) = Session(clearShapes: false);
        var (clear, clearLooks) = Session(clearShapes: true);

        Assert.True(plain.Count(l => l.EndsWith("change to: Dying", StringComparison.Ordinal)) >= 3, "too few runs to tell");
        for (int i = 0; i < Math.Min(plain.Count, clear.Count); i++)
        {
            Assert.True(plain[i] == clear[i], $"line {i + 1}: plain \"{plain[i]}\", clear shapes \"{clear[i]}\"");
        }

        Assert.Equal(plain.Count, clear.Count);
        var plainSprites = HazardArt.balls.Append(HazardArt.specialBall).ToHashSet();
        Assert.True(plainLooks.Count >= 3, "too few balls flew: " + string.Join(", ", plainLooks));
        Assert.All(plainLooks, s => Assert.Contains(s, plainSprites));
        Assert.Equal(plainLooks.Select(ClearShapeArt.For).ToHashSet(), clearLooks);
    }

    /// <summary>
    /// The options card's switch: the ball in play turns at once, Desktop.txt holds the choice at
    /// once, and balls made or handed out again from the pool afterwards wear it too; switched
    /// back, the plain looks return.
    /// </summary>
    [Fact]
    public void SwitchingTurnsTheBallsInPlayAndTheOnesToCome()
    {
        using var game = TestGame.Real(seed: 7);
        var sound = SoundManager.instance!;
        game.StartRunByTouch();
        var first = StepUntilABall(game);

        sound.SetClearShapes(true);
        Assert.True(DesktopOptions.Read(new PreferenceStore(game.dataPath + "/" + DesktopPrefs.FileName)).clearShapes);
        var firstLook = Look(first);
        Assert.Equal(ClearShapeArt.For(firstLook.plain), firstLook.shown);
        Assert.NotSame(firstLook.plain, firstLook.shown);

        // Run after run, so some balls are new and some come back from the pool.
        var made = new HashSet<ClearShapesLook> { first };
        int reused = 0;
        for (int ball = 0; ball < 12; ball++)
        {
            var next = StepUntilABall(game);
            reused += made.Add(next) ? 0 : 1;
            var look = Look(next);
            Assert.Equal(ClearShapeArt.For(look.plain), look.shown);
        }

        Assert.True(reused > 0, "no ball came back from the pool");

        sound.SetClearShapes(false);
        Assert.False(DesktopOptions.Read(new PreferenceStore(game.dataPath + "/" + DesktopPrefs.FileName)).clearShapes);
        foreach (var look in Component.FindObjectsOfType<ClearShapesLook>())
        {
            Assert.Contains(look.GetComponent<SpriteRenderer>()!.sprite, HazardArt.balls.Append(HazardArt.specialBall));
        }

        var after = Look(StepUntilABall(game));
        Assert.Same(after.plain, after.shown);
    }

    // The look a ball was built with (the plain one) and the one it shows.
    private static (Sprite plain, Sprite shown) Look(ClearShapesLook look)
    {
        var shown = look.GetComponent<SpriteRenderer>()!.sprite!;
        var plain = HazardArt.balls.Append(HazardArt.specialBall).FirstOrDefault(s => ReferenceEquals(ClearShapeArt.For(s), shown) || ReferenceEquals(s, shown));
        Assert.NotNull(plain);
        return (plain, shown);
    }

    // Steps until a ball comes into play that was not in play the frame before (a new one or
    // one handed out again), pressing "Play again" after each death and holding in between.
    private static ClearShapesLook StepUntilABall(TestGame game)
    {
        var before = new HashSet<ClearShapesLook>(Component.FindObjectsOfType<ClearShapesLook>());
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            bool over = game.state == GameState.GameOver;
            game.host.Press(over ? new Vector2(225f, 254f) : null);
            game.host.Step();
            if (over)
            {
                game.host.Release();
                game.host.Step();
            }

            var now = Component.FindObjectsOfType<ClearShapesLook>();
            foreach (var look in now)
            {
                if (!before.Contains(look))
                {
                    return look;
                }
            }

            before.Clear();
            before.UnionWith(now);
        }

        throw new Xunit.Sdk.XunitException("no ball came into play within a minute");
    }

    private static (List<string> log, HashSet<Sprite> looks) Session(bool clearShapes)
    {
        var presses = new System.Text.StringBuilder();
        for (int second = 0; second < 60; second++)
        {
            presses.Append(CultureInfo.InvariantCulture, $"down@{second}.5:225,254 up@{second}.98:225,254 ");
        }

        string folder = TestGame.NewFolder();
        try
        {
            // Desktop.txt holds the option, as a player sets it by hand.
            var store = new PreferenceStore(folder + "/" + DesktopPrefs.FileName);
            (DesktopOptions.Defaults with { clearShapes = clearShapes }).Write(store);
            Assert.True(store.Save());

            using var game = TestGame.Real(seed: 7, dataPath: folder);
            var looks = new HashSet<Sprite>();
            var script = new InputScriptPlayer(InputScript.Parse(presses.ToString().TrimEnd()));
            for (int frame = 1; frame < 3600; frame++)
            {
                script.Apply(game.runtime, HeadlessHost.FrameSeconds);
                game.host.Step();
                foreach (var look in Component.FindObjectsOfType<ClearShapesLook>())
                {
                    looks.Add(look.GetComponent<SpriteRenderer>()!.sprite!);
                }
            }

            game.host.Quit();
            return ([.. game.host.log.Entries.Select(e => e.ToString().Replace(folder, "DATA", StringComparison.Ordinal))], looks);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
