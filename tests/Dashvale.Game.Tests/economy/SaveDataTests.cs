/*
 * Checks the save file from both ends: a test either writes entries of the form "name : value :
 * type", joined by " ; ", and reads the result from the objects that own the values, or sets the
 * owners and looks at what SavedEntries finds in the file. The owners are the stage's gm and the
 * SharingManager and GiftManager singletons, so a stage or a real game has to be loaded before
 * they or SaveManager.instance are used. Tests that need a data folder of their own create it
 * first and delete it in a finally block.
 */
using System.Security.Cryptography;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;
using Dashvale.Game.Core;
using Dashvale.Game.Economy;
using Dashvale.Game.Platform;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Economy;

/// <summary>The save file: what is loaded at start, when it is written, and what it holds.</summary>
public class SaveDataTests
{
    /// <summary>
    /// The full set of keys in a save without unlocks. The unlock test compares it with the file
    /// key for key, so a new fixed key has to be added here too.
    /// </summary>
    private static readonly string[] FixedKeys = ["highscore", "currency", "reviewMade", "gamesPlayed", "freegift", "savedData"];

    /// <summary>
    /// Gathers the values of three objects into one tuple, so one assertion compares them together.
    /// The order is the parameter order of SetOwners.
    /// </summary>
    private static (int highscore, int currency, int played, bool review, bool gift) Owners(Stage stage) =>
        (stage.gm.highscore, stage.gm.GetCurrency(), stage.gm.GetGamesPlayed(), SharingManager.instance!.GetReviewMade(), GiftManager.instance!.GetFreeGiftClaimed());

    /// <summary>
    /// Changes the owners in memory only. The first-launch test relies on these setters not
    /// creating the save file.
    /// </summary>
    private static void SetOwners(Stage stage, int highscore, int currency, int played, bool review, bool gift)
    {
        stage.gm.SetHighscore(highscore);
        stage.gm.SetCurrency(currency);
        stage.gm.SetGamesPlayed(played);
        SharingManager.instance!.SetReviewMade(review);
        GiftManager.instance!.SetFreeGiftClaimed(gift);
    }

    [Fact]
    public void AFirstLaunchStartsFromNothingAndWritesNothingUntilTheFirstSave()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        Assert.Equal((0, 0, 0, false, false), Owners(stage));

        // Loading again with nothing saved puts the defaults back, whatever the owners held.
        SetOwners(stage, 5, 6, 7, true, true);
        SaveManager.instance!.LoadData();
        Assert.Equal((0, 0, 0, false, false), Owners(stage));

        stage.gm.SetGameState(GameState.Gameplay);
        game.host.Advance(1f);
        Assert.False(File.Exists(game.saveFile));

        // The file is looked for with no frame stepped in between, so the save has to happen
        // inside the change to GameOver itself.
        stage.gm.SetGameState(GameState.GameOver);
        Assert.True(File.Exists(game.saveFile));
    }

    /// <summary>A saved game missing one key leaves that key's owner as it was and loads the rest.</summary>
    [Theory]
    [InlineData("highscore")]
    [InlineData("currency")]
    [InlineData("gamesPlayed")]
    [InlineData("reviewMade")]
    [InlineData("freegift")]
    public void AMissingKeyLeavesItsOwnerAlone(string missing)
    {
        using var game = new TestGame();
        // The values differ from those set on the owners further down, so each field shows whether
        // it was loaded or left alone.
        var entries = new Dictionary<string, string>
        {
            ["savedData"] = "True : System.Boolean",
            ["highscore"] = "42 : System.Int32",
            ["currency"] = "17 : System.Int32",
            ["gamesPlayed"] = "9 : System.Int32",
            ["reviewMade"] = "True : System.Boolean",
            ["freegift"] = "True : System.Boolean",
        };
        entries.Remove(missing);
        File.WriteAllText(game.saveFile, string.Join(" ; ", entries.Select(e => e.Key + " : " + e.Value)));
        var stage = Stage.Load(game);

        // Non-zero numbers tell "left alone" from "reset to the default": without the currency key
        // the result must be 2, not 17 from the file and not 0.
        SetOwners(stage, 1, 2, 3, false, false);
        SaveManager.instance!.LoadData();

        // With currency missing, for example, this is (42, 2, 9, true, true). A flag starts false
        // and turns true only if its key is in the file.
        var expected = (
            missing == "highscore" ? 1 : 42,
            missing == "currency" ? 2 : 17,
            missing == "gamesPlayed" ? 3 : 9,
            missing != "reviewMade",
            missing != "freegift");
        Assert.Equal(expected, Owners(stage));
    }

    [Fact]
    public void AFileWithoutTheSavedMarkerCountsAsNoSave()
    {
        using var game = new TestGame();
        // Both entries are well formed, so only the absent savedData key can explain why 99 and 40
        // are not loaded.
        File.WriteAllText(game.saveFile, "highscore : 99 : System.Int32 ; currency : 40 : System.Int32");

        var stage = Stage.Load(game);

        Assert.Equal((0, 0, 0, false, false), Owners(stage));
    }

    [Fact]
    public void PausingSavesResumingDoesNotAndQuittingSaves()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        SetOwners(stage, 12, 30, 4, true, false);

        game.host.Pause(true);
        Assert.Equal(("12", "System.Int32"), game.SavedEntries()["highscore"]);
        Assert.Equal(("True", "System.Boolean"), game.SavedEntries()["reviewMade"]);

        // With the file gone, a save made on resuming would show as a new file.
        File.Delete(game.saveFile);
        game.host.Pause(false);
        Assert.False(File.Exists(game.saveFile));

        // Changed after the pause, so 31 can only have been written by the quit.
        stage.gm.SetCurrency(31);
        game.host.Quit();
        Assert.Equal("31", game.SavedEntries()["currency"].value);
    }

    [Fact]
    public void UnlocksAreKeptUnderTheirOwnNamesAndClearedWithTheRest()
    {
        using var game = new TestGame();
        var stage = Stage.Load(game);
        var save = SaveManager.instance!;
        Assert.False(save.LoadUnlock("skin_never_bought"));

        save.SaveUnlock("skin_red", true);
        // An unlock can be read back before SaveData is called; the file is checked only
        // afterwards.
        Assert.True(save.LoadUnlock("skin_red"));
        save.SaveData();
        Assert.Equal("True", game.SavedEntries()["skin_red"].value);

        stage.gm.SetCurrency(25);
        // Clearing drops the stored entries but not the owners' live values. The currency stays
        // 25, and the next SaveData writes the fixed keys again from the owners.
        save.ClearData();
        Assert.False(save.LoadUnlock("skin_red"));
        Assert.Equal(25, stage.gm.GetCurrency());
        save.SaveData();

        // Both sides are sorted because the order in the file does not matter; a leftover skin_red
        // would still fail as an extra key.
        Assert.Equal(FixedKeys.Order(), game.SavedEntries().Keys.Order());
        Assert.Equal("25", game.SavedEntries()["currency"].value);
    }

    [Fact]
    public void ProgressSurvivesARelaunch()
    {
        string folder = TestGame.NewFolder();
        try
        {
            // Declared outside the using block because the first game must be disposed before the
            // second opens the same folder.
            int best, bank;
            using (var first = TestGame.Real(seed: 1, dataPath: folder))
            {
                first.StartRunByTouch();
                first.gm.Score(7);
                first.gm.CollectCurrency(4);
                // The name contains the file's own separator characters and a backslash, so it
                // survives only if the store keeps them apart from its syntax.
                SaveManager.instance!.SaveUnlock("skin;odd:name\\x", true);
                first.gm.SetGameState(GameState.GameOver);
                // Read after the game over, which is when the run's results have reached the
                // totals.
                best = first.gm.highscore;
                bank = first.gm.GetCurrency();
                Assert.True(best >= 7 && bank >= 4);
            }

            using var second = TestGame.Real(seed: 2, dataPath: folder);
            Assert.Equal(best, second.gm.highscore);
            Assert.Equal(bank, second.gm.GetCurrency());
            Assert.Equal(1, second.gm.GetGamesPlayed());
            Assert.True(SaveManager.instance!.LoadUnlock("skin;odd:name\\x"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// A kept file the game cannot read (here one past the size the store reads) comes out of a
    /// launch with a run, a game over, a skin chosen and a quit exactly as it went in, told once;
    /// the files beside it are read and written as ever.
    /// </summary>
    [Theory]
    [InlineData("PlayerPrefs.txt")]
    [InlineData("Desktop.txt")]
    [InlineData("GameServices.txt")]
    public void AFileTheGameCannotReadIsKeptThroughALaunch(string held)
    {
        string folder = TestGame.NewFolder();
        try
        {
            File.WriteAllText(folder + "/PlayerPrefs.txt", "savedData : True : System.Boolean ; highscore : 321 : System.Int32 ; currency : 654 : System.Int32 ; skin_red : True : System.Boolean");
            File.WriteAllText(folder + "/Desktop.txt", "ratePrompt.done : True : System.Boolean");
            File.WriteAllText(folder + "/GameServices.txt", "profile.welcomed : True : System.Boolean ; run.0.score : 321 : System.Int32 ; run.0.day : 2030-01-02 : System.String");
            // Lengthening keeps the valid entries at the start, so the size alone, one byte over
            // the limit, makes the file unreadable.
            using (var stream = new FileStream(folder + "/" + held, FileMode.Open))
            {
                stream.SetLength(PreferenceStore.MaxFileBytes + 1L);
            }

            string[] names = ["PlayerPrefs.txt", "Desktop.txt", "GameServices.txt"];
            // Hashed after the lengthening and before the launch, so the comparison covers
            // whatever the game does.
            var before = names.ToDictionary(n => n, n => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(folder + "/" + n))));
            using (var game = TestGame.Real(dataPath: folder))
            {
                // Together these steps give each of the three files something new to save; without
                // that, the check that the other two changed would fail.
                game.StartRunByTouch();
                game.gm.Score(3);
                game.gm.SetGameState(GameState.GameOver);
                DesktopState.equippedSkin = "skin_red";
                game.host.Quit();

                Assert.Single(game.host.log.Entries, e => e.Text.StartsWith("Cannot read the save file ", StringComparison.Ordinal));
                Assert.Contains(game.host.log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Cannot read the save file " + folder + "/" + held + ": it is larger than 4 MB", StringComparison.Ordinal));
            }

            foreach (string name in names)
            {
                string after = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(folder + "/" + name)));
                // Tests both directions at once: the held file must keep its hash and the other
                // two must not. With Desktop.txt held, PlayerPrefs.txt and GameServices.txt have
                // to differ.
                Assert.True((after == before[name]) == (name == held), name + (name == held ? " was written over" : " was not saved"));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Counters at the top of the 32-bit range stay there through a run, a reward and a relaunch.</summary>
    [Fact]
    public void CountersAtTheTopOfTheRangeStayThere()
    {
        using var game = new TestGame();
        File.WriteAllText(game.saveFile, "savedData : True : System.Boolean ; highscore : 2147483647 : System.Int32 ; "
            + "currency : 2147483647 : System.Int32 ; gamesPlayed : 2147483647 : System.Int32");
        var stage = Stage.Load(game);

        stage.gm.SetGameState(GameState.Gameplay);
        stage.gm.CollectCurrency(31);
        // Plain 32-bit addition of 31 and 2147483647 would wrap to -2147483618; the run's currency
        // has to stop at the top instead.
        stage.gm.CollectCurrency(int.MaxValue);
        // One below the top, so the 5 points that follow would go 4 past it.
        stage.gm.SetScore(int.MaxValue - 1);
        stage.gm.Score(5);
        stage.gm.SetGameState(GameState.GameOver);
        // The totals are already full here, so the reward and the extra game must leave them
        // unchanged.
        stage.gm.AddCurrency(40);
        stage.gm.IncreaseGameCounters();

        Assert.Equal((int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue),
            (stage.gm.GetScore(), stage.gm.GetLastRunCurrency(), stage.gm.highscore, stage.gm.GetCurrency(), stage.gm.GetGamesPlayed()));
        var saved = game.SavedEntries();
        Assert.Equal(("2147483647", "2147483647", "2147483647"), (saved["highscore"].value, saved["currency"].value, saved["gamesPlayed"].value));
    }
}
