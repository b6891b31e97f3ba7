using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Tests.Rendering;

/// <summary>The window starts painting pictures as the scene makes them; it must hear of exactly those.</summary>
public class SpriteWatchTests
{
    private static Sprite Make(string name) => new(name, 4, 4, 100f, c => c.Circle(new Vector2(2, 2), 1, Color.red));

    [Fact]
    public void OnlySpritesMadeOnTheWatchingThreadInsideTheScopeAreReported()
    {
        var heard = new List<string>();
        Make("before");
        using (Sprite.WatchCreated(s => heard.Add(s.name)))
        {
            Make("inside");
            var other = new Thread(() => Make("other thread"));
            other.Start();
            other.Join();
            using (Sprite.WatchCreated(_ => { }))
            {
                Make("nested scope");
            }

            // The outer watch is back once the inner scope ends.
            Make("after nested");
        }

        Make("after");
        Assert.Equal(["inside", "after nested"], heard);
    }

    [Fact]
    public void TheReportedSpriteHasItsDrawingRecorded()
    {
        int commands = -1;
        using (Sprite.WatchCreated(s => commands = s.commands.Count))
        {
            Make("drawn");
        }

        Assert.Equal(1, commands);
    }
}
