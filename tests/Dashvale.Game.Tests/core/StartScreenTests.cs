/*
 * Starts the real scene on a prepared save file and checks what the start screen shows from it.
 * Returning writes the file and launches the game, and Label finds a text by its object's name,
 * which the tests then read for its content or its place on the screen. Each test deletes the
 * folder in a finally block, so a failed assertion leaves nothing behind.
 */
using Dashvale.Engine.UI;

namespace Dashvale.Game.Tests.Core;

/// <summary>What a returning player sees on the start screen and the screens it leads to.</summary>
public class StartScreenTests
{
    /// <summary>
    /// Entries are separated by " ; " and each holds key, value and type. Without the savedData
    /// entry the file would count as no save and the defaults would show.
    /// </summary>
    private const string Save = "savedData : True : System.Boolean ; highscore : 137 : System.Int32 ; "
        + "currency : 2480 : System.Int32 ; gamesPlayed : 12 : System.Int32";

    private static TestGame Returning(int width = 450, int height = 800)
    {
        string folder = TestGame.NewFolder();
        // The file must be in place before the game is built, because saved values are loaded at
        // start.
        File.WriteAllText(folder + "/PlayerPrefs.txt", Save);
        return TestGame.Real(dataPath: folder, width: width, height: height);
    }

    /// <summary>
    /// Hidden objects are included because only one of the screens is active. Single throws when
    /// the name is missing or appears twice under the same parent.
    /// </summary>
    private static Text Label(GameObject under, string name) =>
        under.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.gameObject.name == name);

    [Fact]
    public void TheSavedBestAndGemsShowOnTheFirstFrame()
    {
        using var game = Returning();
        try
        {
            var start = game.Named("start screen");
            Assert.True(start.activeSelf);
            Assert.Equal("Best: 137", Label(start, "best").text);

            // Every screen's gem badge shows the bank before any run has been played.
            foreach (string screen in new[] { "start screen", "unlockables screen", "currency screen", "game over screen" })
            {
                // The screen's name is part of both tuples only so that a failure tells which
                // badge was wrong.
                Assert.Equal((screen, "2480"), (screen, Label(game.Named(screen), "value").text));
            }

            Assert.Equal("137", Label(game.Named("game over screen"), "best").text);
        }
        finally
        {
            Directory.Delete(game.dataPath, recursive: true);
        }
    }

    /// <summary>The best score sits on the screen, clear of the logo, the bubble, the badge and the buttons.</summary>
    [Theory]
    [InlineData(450, 800)]
    [InlineData(450, 1000)]
    [InlineData(600, 800)]
    [InlineData(360, 800)]
    [InlineData(600, 1000)]
    public void TheBestScoreIsInPlainSightOnEveryScreenShape(int width, int height)
    {
        using var game = Returning(width, height);
        try
        {
            var start = game.Named("start screen");
            var best = Label(start, "best").rectTransform.GetViewportRect();
            Assert.True(best.xMin >= 0f && best.yMin >= 0f && best.xMax <= width && best.yMax <= height, $"the best score lies at {best}");

            var children = start.transform.children;
            // Goes through the direct children of the start screen; the best score is skipped, as
            // it would overlap itself.
            for (int i = 0; i < children.Count; i++)
            {
                var other = children[i].gameObject;
                if (other.name == "best")
                {
                    continue;
                }

                var area = other.GetComponent<RectTransform>()!.GetViewportRect();
                var overlap = Rect.Intersect(best, area);
                // Two areas overlap only if the shared part has both width and height, so elements
                // that just touch along an edge pass.
                Assert.True(overlap.width <= 0f || overlap.height <= 0f, $"the best score is under the {other.name} at {width}x{height}");
            }
        }
        finally
        {
            Directory.Delete(game.dataPath, recursive: true);
        }
    }
}
