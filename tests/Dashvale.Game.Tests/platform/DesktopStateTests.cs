/*
 * Checks which entries live in Desktop.txt and which in the save file, by writing either file by
 * hand, starting a game or a Stage on that folder and reading the files back. The files must be in
 * place before the start, since the load is what reads them and moves old rating entries across.
 * Entries are written as "key : value : type" and joined by " ; ". Tests that launch on a folder
 * of their own go through Relaunching, which keeps it alive between launches.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Tests.Platform;

/// <summary>Desktop.txt: the state kept beside the save file, and what it takes out of it.</summary>
public class DesktopStateTests
{
    /// <summary>
    /// The save file's keys apart from the unlock flags, which are named after the skins and added
    /// by the test.
    /// </summary>
    private static readonly string[] FixedKeys = ["highscore", "currency", "reviewMade", "gamesPlayed", "freegift", "savedData"];

    /// <summary>
    /// A save with no rating entries. It is also compared as raw text after the move, so the order
    /// and spacing here matter.
    /// </summary>
    private const string Progress = "savedData : True : System.Boolean ; highscore : 42 : System.Int32 ; currency : 17 : System.Int32 ; skin_red : True : System.Boolean";

    private static string DesktopFile(TestGame game) => game.dataPath + "/" + DesktopPrefs.FileName;

    /// <summary>
    /// A plain split that undoes no escaping: "highscore : 42 : System.Int32" gives highscore with
    /// ("42", "System.Int32"). An entry with fewer than three parts throws, and a repeated key
    /// keeps its last value.
    /// </summary>
    private static Dictionary<string, (string value, string type)> Entries(string path)
    {
        var entries = new Dictionary<string, (string, string)>();
        foreach (string entry in File.ReadAllText(path).Split(" ; ", StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(" : ");
            entries[parts[0]] = (parts[1], parts[2]);
        }

        return entries;
    }

    /// <summary>
    /// The folder outlives each game started in the body and is deleted even when the body fails.
    /// The body must dispose its games before it returns.
    /// </summary>
    private static void Relaunching(Action<string> body)
    {
        string folder = TestGame.NewFolder();
        try
        {
            body(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheSaveFileKeepsOnlyItsOwnKeysAfterARunWithTheRatingPrompt()
    {
        using var game = TestGame.Real();
        // Fixes today's date, which is expected below as the last-shown entry "2030-01-02".
        game.runtime.clockOverride = static () => new DateTime(2030, 1, 2, 12, 0, 0);
        // Six games played before, so the run below is the seventh, the one that brings up the
        // prompt.
        game.gm.SetGamesPlayed(6);
        SaveManager.instance!.SaveUnlock("skin_red", true);
        game.StartRunByTouch();
        game.gm.SetGameState(GameState.GameOver);

        var dialog = RatePromptDialog.instance!;
        Assert.True(dialog.isShowing);
        dialog.Press(ReviewAlertButton.Other);
        game.host.Quit();

        // Every shop entry read (and so wrote) its unlock flag at start-up.
        var skinKeys = Dashvale.Game.Economy.SkinManager.instance!.products.Where(p => p.productType == Dashvale.Game.Economy.ProductType.Unlockable).Select(p => p.inAppName);
        // Both sides are sorted, as order in the file is not the point. The lists must match one
        // for one, so a rating key left in the save file fails here.
        Assert.Equal(FixedKeys.Concat(skinKeys).Append("skin_red").Order(), game.SavedEntries().Keys.Order());
        Assert.Equal(
            new Dictionary<string, (string, string)>
            {
                [RatePromptDialog.LastShownKey] = ("2030-01-02", "System.String"),
                [RatePromptDialog.DoneKey] = ("True", "System.Boolean"),
            },
            Entries(DesktopFile(game)));
    }

    /// <summary>
    /// Older builds kept the rating dialog's memory in the save file; the first load moves it.
    /// A Desktop.txt that already holds it is what a build stopped between the two writes leaves.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("ratePrompt.done : True : System.Boolean ; ratePrompt.lastShown : 2029-05-06 : System.String")]
    [InlineData("equippedSkin : skin_red : System.String")]
    public void OldRatingEntriesMoveOutOfTheSaveFileOnFirstLoad(string? desktopBefore)
    {
        // The game must exist first to give the paths, but nothing is loaded until Stage.Load, so
        // the files written in between are what the load finds.
        using var game = new TestGame();
        File.WriteAllText(game.saveFile, Progress + " ; ratePrompt.done : True : System.Boolean ; ratePrompt.lastShown : 2029-05-06 : System.String");
        if (desktopBefore != null)
        {
            File.WriteAllText(DesktopFile(game), desktopBefore);
        }

        var stage = Stage.Load(game);

        // Moved before any save: the file is rewritten with everything else exactly as it was.
        Assert.Equal(Progress, File.ReadAllText(game.saveFile));
        var desktop = Entries(DesktopFile(game));
        Assert.Equal(("True", "System.Boolean"), desktop[RatePromptDialog.DoneKey]);
        Assert.Equal(("2029-05-06", "System.String"), desktop[RatePromptDialog.LastShownKey]);
        // True only for the row that starts with a skin: the move must keep an entry already there
        // and must not invent one elsewhere. A null file compares as false.
        Assert.Equal(desktopBefore?.StartsWith("equippedSkin", StringComparison.Ordinal) == true, desktop.ContainsKey(DesktopState.EquippedSkinKey));
        Assert.Equal(42, stage.gm.highscore);
        Assert.True(SaveManager.instance!.LoadUnlock("skin_red"));

        // The moved "done" is still honoured, and a later save brings nothing back.
        RatePromptDialog.instance!.Show(force: false);
        Assert.False(stage.ratePanel.activeSelf);
        SaveManager.instance.SaveData();
        Assert.DoesNotContain(game.SavedEntries().Keys, k => k.StartsWith(RatePromptDialog.KeyPrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void WithNothingToMoveTheFirstLoadWritesNothing()
    {
        using var game = new TestGame();
        File.WriteAllText(game.saveFile, Progress);
        // An old time set by hand shows up even a rewrite with identical content, which a
        // comparison of the text would miss.
        File.SetLastWriteTimeUtc(game.saveFile, new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc));

        Stage.Load(game);

        Assert.Equal(new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc), File.GetLastWriteTimeUtc(game.saveFile));
        Assert.False(File.Exists(DesktopFile(game)));
    }

    /// <summary>
    /// In turn: a missing type; a number where a string belongs, with a Boolean that does not
    /// parse; an unknown type, with another missing; and control characters among stray separators.
    /// </summary>
    [Theory]
    [InlineData("equippedSkin : skin_red")]
    [InlineData("equippedSkin : 5 : System.Int32 ; ratePrompt.done : maybe : System.Boolean")]
    [InlineData("ratePrompt.lastShown : 2030-01-02 : System.Thing ; ratePrompt.done : True")]
    [InlineData("\0\u00ff\u0001 ; : ; : : ; \\")]
    public void ADamagedDesktopFileIsReadSafelyAndTheGameGoesOn(string damaged)
    {
        Relaunching(folder =>
        {
            // The save file is sound, so the high score of 42 must load whatever state its
            // neighbour is in.
            File.WriteAllText(folder + "/PlayerPrefs.txt", Progress);
            File.WriteAllText(folder + "/" + DesktopPrefs.FileName, damaged);
            using var game = TestGame.Real(dataPath: folder);
            game.runtime.clockOverride = static () => new DateTime(2030, 1, 2, 12, 0, 0);

            Assert.Equal(42, game.gm.highscore);
            // Holds for the rows that do name a skin too: without a type, or stored as a number,
            // it counts as none.
            Assert.Null(DesktopState.equippedSkin);
            Assert.Contains(game.host.log.Entries, e => e.Level == LogLevel.Warning);

            // Nothing readable said "done" or "today", so the prompt comes with the seventh run.
            game.gm.SetGamesPlayed(6);
            game.StartRunByTouch();
            game.gm.SetGameState(GameState.GameOver);
            Assert.True(RatePromptDialog.instance!.isShowing);

            DesktopState.equippedSkin = "skin_blue";
            // Read with no quit in between, so the setter itself writes the file. Entries would
            // throw on a leftover two-part entry, so this also shows that such damage is gone
            // after the write.
            Assert.Equal(("skin_blue", "System.String"), Entries(folder + "/" + DesktopPrefs.FileName)[DesktopState.EquippedSkinKey]);
        });
    }

    /// <summary>A line break in the remembered skin's name (an owned one, so the game tries to wear it) stays inside its warning.</summary>
    [Fact]
    public void ASkinNameFromTheFileCannotForgeALogLine()
    {
        Relaunching(folder =>
        {
            // The unlock key holds the same line break as the skin name below; the two must match
            // for the skin to count as owned.
            File.WriteAllText(folder + "/PlayerPrefs.txt", "savedData : True : System.Boolean ; x\nerror: FORGED LINE : True : System.Boolean");
            File.WriteAllText(folder + "/" + DesktopPrefs.FileName, "equippedSkin : x\nerror: FORGED LINE : System.String");
            using var game = TestGame.Real(dataPath: folder);

            // The expected text has a backslash and an "n" in place of the line break, so the name
            // stays on one log line.
            Assert.Equal(1, game.Logged("Skin not found: Skins/skin_x\\nerror: FORGED LINE"));
            Assert.DoesNotContain(game.host.log.Entries, e => e.Text.Any(c => char.IsControl(c)));
        });
    }

    [Fact]
    public void TheEquippedSkinIsWrittenAtOnceAndSurvivesARelaunch()
    {
        // Holds ";", ":" and a backslash, characters the file format itself uses, so the name
        // survives only if the store writes and reads them back faithfully.
        const string Skin = "skin;odd:name\\x";
        Relaunching(folder =>
        {
            using (var first = TestGame.Real(dataPath: folder))
            {
                Assert.Null(DesktopState.equippedSkin);
                DesktopState.equippedSkin = "skin_red";
                // A second choice straight after the first: the later one must be what the file
                // holds.
                DesktopState.equippedSkin = Skin;

                // Before any quit or game over: the choice is on disk, and not in the save file.
                Assert.Equal(Skin, new PreferenceStore(folder + "/" + DesktopPrefs.FileName).GetString(DesktopState.EquippedSkinKey));
                Assert.False(File.Exists(first.saveFile));
            }

            // The first game is disposed by now, so the name can only come from the folder.
            using var second = TestGame.Real(dataPath: folder);
            Assert.Equal(Skin, DesktopState.equippedSkin);
        });
    }
}
