/*
 * Tests the game-services managers and the desktop kit's saved record at two levels. The first
 * tests put both managers on a ScriptedKit, which lists the calls made on it and holds its sign-in
 * answers until Deliver is called, so a test can look at the state before and after an answer. The
 * later ones use DesktopGameServicesKit and GameServicesRecord over a folder on disk, and often
 * open a second record on that folder to prove that what was kept reached the file. Managers are
 * reached through their static instance, so a game must be loaded before a test uses them.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Services;

namespace Dashvale.Game.Tests.Services;

/// <summary>The game-services managers: the sign-in at launch, opening the achievements, and what play unlocks and records.</summary>
public class GameServicesTests
{
    /// <summary>Writes down every call and answers sign-ins as told, on the next delivery.</summary>
    private sealed class ScriptedKit : IGameServicesKit
    {
        /// <summary>
        /// Answers waiting for Deliver. Nothing in here has reached a manager yet, which is what
        /// lets a test look between the request and its answer.
        /// </summary>
        private readonly List<Action> due = [];

        /// <summary>
        /// Calls in the order they came, as text that the tests compare whole; changing a word here
        /// means changing the expected lists too.
        /// </summary>
        public readonly List<string> calls = [];

        /// <summary>
        /// Read when the answer is delivered, not when the sign-in is asked for, so a test may
        /// still set it after Launch has run the first frame.
        /// </summary>
        public SignInStatus firstStatus = SignInStatus.Success;

        public bool interactiveResult = true;

        /// <summary>
        /// Set by a delivered sign-in answer or directly by a test; a later delivery overwrites
        /// what the test put here.
        /// </summary>
        public bool signedIn;

        public GameServicesConfiguration BuildConfiguration()
        {
            calls.Add("configuration");
            return GameServicesConfiguration.Default;
        }

        public void Initialize(GameServicesConfiguration configuration) => calls.Add("initialize");

        public void SetDebugLogEnabled(bool enabled) => calls.Add("debug " + enabled);

        public void Activate() => calls.Add("activate");

        /// <summary>
        /// The answer is Success whatever firstStatus says, and signedIn stays as it was: a granted
        /// permission is not a sign-in.
        /// </summary>
        public void RequestPermission(string scope, Action<SignInStatus> onResult)
        {
            calls.Add("permission " + scope);
            due.Add(() => onResult(SignInStatus.Success));
        }

        public void Authenticate(SignInInteractivity mode, Action<SignInStatus> onResult)
        {
            calls.Add("sign in " + mode);
            // signedIn changes before the callback runs, so a manager that asks IsAuthenticated
            // from inside its callback already sees the new state.
            due.Add(() =>
            {
                signedIn = firstStatus == SignInStatus.Success;
                onResult(firstStatus);
            });
        }

        /// <summary>
        /// Recorded under its own text, which lets the expected lists tell this overload from the
        /// one that takes a SignInInteractivity.
        /// </summary>
        public void Authenticate(Action<bool> onResult)
        {
            calls.Add("sign in interactively");
            due.Add(() =>
            {
                signedIn = interactiveResult;
                onResult(interactiveResult);
            });
        }

        /// <summary>
        /// Not written to calls, so managers may ask as often as they like without upsetting the
        /// expected lists.
        /// </summary>
        public bool IsAuthenticated() => signedIn;

        public void ShowAchievementsUI() => calls.Add("show achievements");

        public void ShowLeaderboardUI() => calls.Add("show leaderboard");

        public void ReportScore(int score, string leaderboardId) => calls.Add("score " + score + " " + leaderboardId);

        public void UnlockAchievement(string achievementId) => calls.Add("unlock " + achievementId);

        /// <summary>
        /// Copies and clears the queue before running it. A callback may ask for something new,
        /// which would otherwise change the list while it is being walked; such a request waits for
        /// the next Deliver.
        /// </summary>
        public void Deliver()
        {
            var now = due.ToArray();
            due.Clear();
            foreach (var call in now)
            {
                call();
            }
        }
    }

    /// <summary>
    /// Loads both managers over one shared kit and runs one frame, leaving the launch answers
    /// undelivered. The caller owns the game and must dispose of it.
    /// </summary>
    private static (TestGame game, ScriptedKit kit) Launch()
    {
        var game = new TestGame();
        var kit = new ScriptedKit();
        game.host.Load("services", () =>
        {
            new GameObject("google").AddComponent(new GoogleServicesManager { kit = kit });
            new GameObject("networks").AddComponent(new GamingNetworksManager { kit = kit });
        });
        game.host.Step();
        return (game, kit);
    }

    [Theory]
    [InlineData(SignInStatus.Success, LogLevel.Info)]
    [InlineData(SignInStatus.Canceled, LogLevel.Error)]
    [InlineData(SignInStatus.NetworkError, LogLevel.Error)]
    public void LaunchSetsTheKitUpThenAsksOnceForEmailAndOnceForASignInAndLogsItsStatus(SignInStatus status, LogLevel level)
    {
        var (game, kit) = Launch();
        using var _ = game;
        // Still in time: the sign-in has been asked for, but its answer reads this field on
        // Deliver.
        kit.firstStatus = status;
        // The whole list is compared, so the order counts as well as the calls: configuration and
        // activation come before the permission and the sign-in.
        Assert.Equal(["configuration", "initialize", "debug True", "activate", "permission email", "sign in CanPromptOnce"], kit.calls);
        Assert.Equal(1, game.Logged("Authenticating Player..."));
        // With the answer still queued, its status must not be in the log.
        Assert.DoesNotContain(game.host.log.Entries, e => e.Text == status.ToString());

        kit.Deliver();
        Assert.Single(game.host.log.Entries, e => e.Text == status.ToString() && e.Level == level);

        // Two more frames must ask for nothing again: the count stays at the six calls listed
        // above.
        game.host.Step();
        game.host.Step();
        Assert.Equal(6, kit.calls.Count);
        Assert.Equal(1, game.Logged("Authenticating Player..."));
    }

    [Theory]
    [InlineData(true, true, new[] { "show achievements" })]
    [InlineData(false, true, new[] { "sign in interactively", "show achievements" })]
    [InlineData(false, false, new[] { "sign in interactively" })]
    public void ShowAchievementsSignsInFirstWhenNeededAndShowsOnlyWhenSignedIn(bool signedIn, bool signInWorks, string[] expected)
    {
        var (game, kit) = Launch();
        using var _ = game;
        // The launch sign-in is answered first. Left in the queue, it would run in the later
        // Deliver and overwrite the signedIn value this case sets.
        kit.Deliver();
        kit.calls.Clear();
        kit.signedIn = signedIn;
        kit.interactiveResult = signInWorks;
        int lines = game.host.log.Entries.Count;

        GoogleServicesManager.instance!.showAchievements();
        // Runs the interactive answer in the two signed-out cases; the list may appear only after
        // it, and only if it was true.
        kit.Deliver();

        Assert.Equal(expected, kit.calls);
        // None of the three cases adds a log line, not even the sign-in that fails.
        Assert.Equal(lines, game.host.log.Entries.Count);
    }

    [Theory]
    [InlineData("ShowAchievements", "Showing Achievements...", "show achievements")]
    [InlineData("ShowLeaderboards", "Showing Leaderboards...", "show leaderboard")]
    public void TheNetworksEntryPointsWriteTheirLineAndOpenTheirList(string operation, string line, string shown)
    {
        var (game, kit) = Launch();
        using var _ = game;
        // firstStatus is left at Success, so the player is signed in here and opening a list needs
        // no further sign-in call.
        kit.Deliver();
        kit.calls.Clear();
        var manager = GamingNetworksManager.instance!;

        if (operation == "ShowAchievements")
        {
            manager.ShowAchievements();
        }
        else
        {
            manager.ShowLeaderboards();
        }

        Assert.Equal(1, game.Logged(line));
        Assert.Equal([shown], kit.calls);
    }

    [Fact]
    public void AScriptedRunUnlocksWhatItEarnedAndGoesOnTheBoardOnce()
    {
        using var game = new TestGame();
        var folder = game.dataPath;
        // Assigned inside the stage's setup below, because the component has to be made while the
        // stage loads; it is null until then.
        DesktopGameServicesKit kit = null!;
        var stage = Stage.Load(game, s =>
        {
            kit = new GameObject("kit").AddComponent(new DesktopGameServicesKit { record = new GameServicesRecord(folder) });
            new GameObject("google").AddComponent(new GoogleServicesManager { kit = kit });
            new GameObject("networks").AddComponent(new GamingNetworksManager { kit = kit });
        });
        stage.host.Step();
        Assert.True(kit.IsAuthenticated());
        var gm = stage.gm;
        var networks = GamingNetworksManager.instance!;

        gm.SetGameState(GameState.Gameplay);
        // Exactly the goal's number of near misses, the least that earns the achievement.
        for (int i = 0; i < GamingNetworksManager.NearMissGoal; i++)
        {
            networks.NearMiss();
        }

        // One frame passes inside the event and one after the return to Gameplay: that return is
        // what counts as surviving, as the second run below shows by leaving to Dying instead.
        gm.SetGameState(GameState.SpecialBallEvent);
        stage.host.Step();
        gm.SetGameState(GameState.Gameplay);
        stage.host.Step();
        // 57 passes both score achievements listed below; any further one in
        // DesktopAchievements.All must stay locked.
        gm.SetScore(57);
        gm.SetGameState(GameState.GameOver);

        // Back to the game-over screen from the shop: the same run, not a new one.
        gm.SetGameState(GameState.Unlockables);
        gm.SetGameState(GameState.GameOver);

        // A new record over the same folder shows what was saved, not what the kit holds in
        // memory.
        var record = new GameServicesRecord(folder);
        string[] earned = [DesktopAchievements.FirstRun, DesktopAchievements.Score25, DesktopAchievements.Score50, DesktopAchievements.SniperSurvived, DesktopAchievements.TenNearMisses];
        foreach (var a in DesktopAchievements.All)
        {
            // Checks both ways: the listed achievements must be unlocked and the rest must not be.
            Assert.Equal(earned.Contains(a.id), record.IsUnlocked(a.id));
        }

        Assert.Equal([57], record.bestRuns.Select(r => r.score));
        // Counts the log line over both game-over changes, so the visit to the shop must not have
        // submitted again. The text has to match the logged spelling.
        Assert.Equal(1, game.Logged("Submiting Game Data..."));

        // A run that dies in the sniper event with nine near misses earns neither.
        var fresh = TestGame.NewFolder();
        // An empty record is swapped in because the first run has already unlocked both
        // achievements in the old one, which would hide the result.
        kit.record = new GameServicesRecord(fresh);
        gm.SetGameState(GameState.Gameplay);
        // Starts at 1, so it makes one call fewer than the goal.
        for (int i = 1; i < GamingNetworksManager.NearMissGoal; i++)
        {
            networks.NearMiss();
        }

        gm.SetGameState(GameState.SpecialBallEvent);
        stage.host.Step();
        gm.SetGameState(GameState.Dying);
        stage.host.Step();
        gm.SetScore(3);
        gm.SetGameState(GameState.GameOver);
        Assert.False(kit.record.IsUnlocked(DesktopAchievements.SniperSurvived));
        Assert.False(kit.record.IsUnlocked(DesktopAchievements.TenNearMisses));
        // Shows that this game over did reach the new record, so the two locked achievements above
        // are not locked merely because nothing was written.
        Assert.True(kit.record.IsUnlocked(DesktopAchievements.FirstRun));
        Directory.Delete(fresh, recursive: true);
    }

    [Fact]
    public void TheBoardKeepsTheTenBestRunsHighestFirstAcrossLaunches()
    {
        string folder = TestGame.NewFolder();
        try
        {
            var record = new GameServicesRecord(folder);
            // The time of day is there to be lost: the dates compared below have none.
            var day = new DateTime(2030, 1, 2, 15, 30, 0);
            // Twelve scores for ten places, so 0 and 1 drop out. The two 40s, at positions 1 and
            // 3, are a tie whose runs differ by day.
            int[] scores = [5, 40, 12, 40, 0, 7, 99, 3, 18, 25, 1, 61];
            for (int i = 0; i < scores.Length; i++)
            {
                record.AddRun(scores[i], day.AddDays(i));
            }

            // The lowest score kept is 3, so a run of 2 finds no place and AddRun returns false.
            Assert.False(record.AddRun(2, day), "a run below the whole board stays off it");

            var again = new GameServicesRecord(folder);
            Assert.Equal([99, 61, 40, 40, 25, 18, 12, 7, 5, 3], again.bestRuns.Select(r => r.score));
            // Equal scores keep the earlier run ahead; days keep their date only.
            Assert.Equal(day.AddDays(1).Date, again.bestRuns[2].day);
            Assert.Equal(day.AddDays(3).Date, again.bestRuns[3].day);
            // No temporary file may be left beside the record after saving.
            Assert.False(File.Exists(again.filePath + ".tmp"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("\u0000\u0001garbage without any separator")]
    [InlineData("run.0.score : -4 : System.Int32 ; run.1.score : 30 : System.Int32 ; run.1.day : not a day : System.String ; run.2.score : x : System.Int32 ; achievement.first_run : True : System.Boolean ; achievement.made_up : True : System.Boolean ; profile.welcomed : yes : System.Boolean ; run.3.score : 80 : System.Single")]
    public void ADamagedRecordIsReadSafelyAndWrittenAfresh(string text)
    {
        string folder = TestGame.NewFolder();
        try
        {
            File.WriteAllText(Path.Combine(folder, GameServicesRecord.FileName), text);
            var record = new GameServicesRecord(folder);

            Assert.False(record.welcomed);
            Assert.False(record.IsUnlocked("made_up"));
            // Holds for all three texts, and passes on an empty list; the negative score of run 0
            // is what it guards against.
            Assert.All(record.bestRuns, r => Assert.True(r.score >= 0));
            // True for the third text alone. Of its four runs only run 1 survives: run 0 is
            // negative, run 2 is not a number and run 3 has the wrong type. Run 1 keeps its score
            // of 30 although its day cannot be read, and the known achievement is kept while the
            // made-up one is not.
            if (text.Contains("run.1.score", StringComparison.Ordinal))
            {
                Assert.Equal([30], record.bestRuns.Select(r => r.score));
                Assert.Equal(default, record.bestRuns[0].day);
                Assert.True(record.IsUnlocked(DesktopAchievements.FirstRun));
            }

            // Damage must not stop later writing: both changes are accepted and then found by a
            // record that reads the file again.
            Assert.True(record.AddRun(10, new DateTime(2030, 5, 6)));
            Assert.True(record.Unlock(DesktopAchievements.Score25));
            var again = new GameServicesRecord(folder);
            Assert.Contains(again.bestRuns, r => r.score == 10);
            Assert.True(again.IsUnlocked(DesktopAchievements.Score25));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
    /// <summary>
    /// The first launch greets the player by name, but the greeting leaves the moment a run is
    /// taken hold of, so it can never be in the picture of a death that is shared.
    /// </summary>
    [Fact]
    public void TheGreetingLeavesWhenPlayBeginsAndIsNeverInTheDeathPicture()
    {
        using var game = TestGame.Real();
        game.host.Step(3);
        var kit = EngineObject.FindObjectsOfType<DesktopGameServicesKit>().Single();
        // Needed for the last check to mean anything: the greeting has to be up before play can
        // take it away.
        Assert.True(kit.noticeShown);

        game.StartRunByTouch();
        Assert.Equal(GameState.Gameplay, game.state);
        Assert.False(kit.noticeShown);
    }

    /// <summary>
    /// The board shows the saved best when it holds no run that high, undated, and each row's
    /// rank ("#1", small) apart from its score (large); a board already as high shows only its runs.
    /// </summary>
    [Theory]
    [InlineData(37, new[] { 20, 5 }, new[] { 37, 20, 5 })]
    [InlineData(37, new int[0], new[] { 37 })]
    [InlineData(37, new[] { 37, 5 }, new[] { 37, 5 })]
    [InlineData(0, new[] { 12 }, new[] { 12 })]
    public void TheBoardShowsTheSavedBestAndTellsRankFromScore(int savedBest, int[] runs, int[] shown)
    {
        string folder = TestGame.NewFolder();
        // Written before the game is made, in the saved form of name, value and type, so that the
        // game starts with this high score.
        File.WriteAllText(Path.Combine(folder, "PlayerPrefs.txt"), "highscore : " + savedBest + " : System.Int32 ; savedData : True : System.Boolean");
        var record = new GameServicesRecord(folder);
        // Each case lists its runs highest first, as the record returns them, so the same array
        // serves as the expected order later.
        foreach (int run in runs)
        {
            record.AddRun(run, new DateTime(2030, 1, 2));
        }

        // Not a using declaration, because the game must be disposed of before its folder is
        // deleted; the finally block keeps that order even when a check fails.
        var game = TestGame.Real(dataPath: folder);
        try
        {
            ShowBoard(game, runs, shown);
        }
        finally
        {
            game.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void ShowBoard(TestGame game, int[] runs, int[] shown)
    {
        game.host.Step(3);
        var kit = EngineObject.FindObjectsOfType<DesktopGameServicesKit>().Single();
        kit.ShowLeaderboardUI();

        // Rows not needed are inactive, so the active ones are counted and the same number of
        // values is then taken from the front.
        int rows = kit.rows.Count(r => r.activeSelf);
        Assert.Equal(shown, kit.rowValues.Take(rows).Select(v => int.Parse(v.text, System.Globalization.CultureInfo.InvariantCulture)));
        for (int i = 0; i < rows; i++)
        {
            Assert.Equal("#" + (i + 1), kit.rowTitles[i].text);
            Assert.True(kit.rowValues[i].fontSize > kit.rowTitles[i].fontSize, "the score reads larger than its rank");
        }

        // One more row than there are runs means the saved best was added: 3 rows for 2 runs in
        // the first case, 2 for 2 in the third. Row 0 must carry the saved-best detail in exactly
        // those cases.
        bool seeded = shown.Length > runs.Length;
        Assert.Equal(seeded, kit.rowDetails[0].text == DesktopGameServicesKit.SavedBestDetail);
        Assert.Equal(rows == 0, kit.emptyText!.gameObject.activeSelf);

        // Only the card shows it: the record keeps its own runs.
        Assert.Equal(runs, new GameServicesRecord(game.dataPath).bestRuns.Select(r => r.score));
    }
}
