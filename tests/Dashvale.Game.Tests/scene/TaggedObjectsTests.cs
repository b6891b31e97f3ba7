using Dashvale.Game.Core;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

/// <summary>
/// The attract mode's obstacle list, kept up to date between frames without walking every
/// object, must always hold what a full walk of the runtime's objects would find, in the same
/// order: the planner's decisions depend on that order.
/// </summary>
public class TaggedObjectsTests
{
    private static void AssertMatchesFullWalk(TaggedObjects list, GameRuntime runtime)
    {
        var expected = runtime.Objects.Where(o => o.CompareTag(Tags.Obstacle)).ToList();
        list.Refresh(runtime);
        Assert.Equal(expected, Enumerable.Range(0, list.Count).Select(i => list[i]));
    }

    private static GameObject Make(string name, string tag = "Untagged") => new(name) { tag = tag };

    [Fact]
    public void AppendsRemovalsAndAnotherRuntimeAllLeaveTheFullWalksAnswer()
    {
        var list = new TaggedObjects(Tags.Obstacle);
        using (var game = new TestGame())
        {
            AssertMatchesFullWalk(list, game.runtime);

            var a = Make("a", Tags.Obstacle);
            var b = Make("b");
            Make("c", Tags.Obstacle);
            AssertMatchesFullWalk(list, game.runtime);

            // Only new objects at the end.
            Make("d", Tags.Obstacle);
            var e = Make("e");
            AssertMatchesFullWalk(list, game.runtime);

            // One gone from the middle and one new at the end: the count stays the same.
            Component.Destroy(b);
            game.host.Step();
            Make("f", Tags.Obstacle);
            AssertMatchesFullWalk(list, game.runtime);

            // The obstacle first seen, and the last object, gone.
            Component.Destroy(a);
            game.host.Step();
            AssertMatchesFullWalk(list, game.runtime);
            Component.Destroy(e);
            var g = Make("g", Tags.Obstacle);
            Component.Destroy(g);
            game.host.Step();
            AssertMatchesFullWalk(list, game.runtime);
        }

        // The same list asked about a new game forgets the old one's objects.
        using var next = new TestGame();
        Make("h", Tags.Obstacle);
        AssertMatchesFullWalk(list, next.runtime);
        Assert.Equal("h", list[0].name);
    }
}
