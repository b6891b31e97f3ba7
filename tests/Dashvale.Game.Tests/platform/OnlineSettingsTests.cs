/*
 * Checks three pieces that keep the online board's input in order: the name check, the board's
 * entries in the settings file, and the seed derived from a date. The name and settings tests are
 * table driven, and a null in a table's last column means that no complaint is expected. The
 * settings test writes raw text to disk, reads it through a PreferenceStore into DesktopOptions,
 * then sends the result through a save and a second read. The seed test needs no game, as it works
 * on dates alone.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;
using Dashvale.Game.Platform;

namespace Dashvale.Game.Tests.Platform;

/// <summary>The board's name rule, its settings in Desktop.txt, and the daily seed.</summary>
public class OnlineSettingsTests
{
    /// <summary>
    /// The second value is a fragment of the expected complaint, or null for a name that is taken.
    /// The two rows of x pin the limit from both sides: 20 pass, 21 fail. A plain space is refused
    /// at either end but allowed inside, as in "Zoë the 2nd", while a no-break space is refused
    /// even there.
    /// </summary>
    public static TheoryData<string, string?> Names => new()
    {
        { "Mira", null },
        { "A", null },
        { "Zoë the 2nd", null },
        { "李小龍", null },
        { "🙂🙂", null },
        { new string('x', 20), null },
        { new string('x', 21), "longer than 20" },
        { "", "empty" },
        { " Mira", "space" },
        { "Mira ", "space" },
        { "Mi\tra", "control" },
        { "Mi\nra", "control" },
        { "Mira\u0000", "control" },
        { "\u202Earim", "invisible" },
        { "Mi\u200Fra", "invisible" },
        { "Mi\u2066ra\u2069", "invisible" },
        { "Mi\u200Bra", "invisible" },
        { "Mi\u2028ra", "line break" },
        { "Mi\u00A0ra", "space other" },
        { "Mi\uE000ra", "no printed form" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void ANameIsTakenOnlyWhenShortPrintableAndPlain(string name, string? problem)
    {
        string? said = PlayerName.Problem(name);
        if (problem == null)
        {
            Assert.Null(said);
        }
        else
        {
            Assert.NotNull(said);
            Assert.Contains(problem, said, StringComparison.Ordinal);
        }
    }

    // Apart from the table: a test runner's names for its cases cannot carry half a pair.
    [Fact]
    public void HalfASurrogatePairIsRefused() => Assert.Contains("broken", PlayerName.Problem("Mi\uD800ra"), StringComparison.Ordinal);

    /// <summary>
    /// Columns: file text, then the expected enabled flag, server, name and warning fragment. An
    /// entry is "key : value : type", and " ; " separates entries. Damage costs only the entry it
    /// sits in: with the ftp server the address falls back to the default, yet the name Mira is
    /// kept.
    /// </summary>
    public static TheoryData<string, bool, string, string, string?> Files => new()
    {
        { "", false, DesktopOptions.DefaultOnlineServer, "", null },
        { "online.enabled : True : System.Boolean ; online.server : https://board.example/dv/ : System.String ; online.name : Mira : System.String", true, "https://board.example/dv/", "Mira", null },
        { "online.server : ftp://board.example : System.String ; online.name : Mira : System.String", false, DesktopOptions.DefaultOnlineServer, "Mira", "the setting online.server is not an http or https address" },
        { "online.server : board.example : System.String", false, DesktopOptions.DefaultOnlineServer, "", "the setting online.server is not a web address" },
        { "online.server : http://me:pw@board.example : System.String", false, DesktopOptions.DefaultOnlineServer, "", "holds a user name or password" },
        { "online.name : \u202Earim : System.String ; online.enabled : True : System.Boolean", true, DesktopOptions.DefaultOnlineServer, "", "the setting online.name is not a name the boards take" },
        { "online.name : 12 : System.Int32", false, DesktopOptions.DefaultOnlineServer, "", "the setting online.name is not a text" },
        { "online.enabled : yes : System.String", false, DesktopOptions.DefaultOnlineServer, "", "the setting online.enabled is not True or False" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void TheBoardsSettingsReadBackAndDamageFallsBackToTheDefaults(string file, bool enabled, string server, string name, string? warning)
    {
        using var game = new TestGame();
        string path = game.dataPath + "/" + DesktopPrefs.FileName;
        File.WriteAllText(path, file);

        var read = DesktopOptions.Read(new PreferenceStore(path));

        Assert.Equal((enabled, server, name), (read.onlineEnabled, read.onlineServer, read.onlineName));
        // Taken as a list before the second read below, so that only the first read's warnings are
        // judged.
        var warnings = game.host.log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        if (warning == null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }

        // Written back and read again: the same settings.
        var store = new PreferenceStore(path);
        // The store still holds the entries of the file under test, so the write goes over damaged
        // ones too. The last read uses a new store on the same path, which makes the comparison
        // depend on what was saved.
        read.Write(store);
        Assert.True(store.Save());
        Assert.Equal(read, DesktopOptions.Read(new PreferenceStore(path)));
    }

    [Fact]
    public void AFileThatNeverHadTheBoardGetsNoneOfItsEntries()
    {
        using var game = new TestGame();
        string path = game.dataPath + "/" + DesktopPrefs.FileName;
        var store = new PreferenceStore(path);
        DesktopOptions.Defaults.Write(store);
        Assert.True(store.Save());
        Assert.DoesNotContain("online.", File.ReadAllText(path), StringComparison.Ordinal);
    }

    [Fact]
    public void TheDailySeedIsTheSameForADayAndPositiveAndDiffersFromDayToDay()
    {
        var day = new DateOnly(2027, 1, 2);
        var seeds = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            // The 400 days run from 2 January 2027 to 5 February 2028, so the last 35 repeat a day
            // and month already seen. At i = 365 the date is 2 January 2028, and a seed that
            // ignored the year would collide there.
            int seed = DailySeed.For(day.AddDays(i));
            Assert.True(seed > 0);
            // Add returns false for a value already in the set, which is how a repeated seed shows
            // up.
            Assert.True(seeds.Add(seed), "two days share a seed");
        }

        Assert.Equal(DailySeed.For(day), DailySeed.For(new DateOnly(2027, 1, 2)));
    }
}
