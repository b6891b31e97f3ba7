/*
 * Pins down PreferenceStore, a typed key-value table kept as a single line of text, where entries
 * are joined by " ; " and each one reads key : value : type name. The tests drive it from both
 * ends: some set values and compare the exact text that is saved, others write the text by hand
 * and look at what the getters make of it. A store loads its file on first use and answers from
 * memory afterwards, so a file must be in place before that, and what really reached the disk is
 * checked through ReadSave or a second store. The scratch folder, the save path and the collected
 * warnings come from the SaveFolder base class. Later tests block a write on purpose, and follow
 * keys as they move between two stores.
 */
using System.Globalization;
using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Storage;

public sealed class PreferenceStoreTests() : SaveFolder("prefs")
{
    /// <summary>
    /// Far enough in the past that no write during a test can produce it, so finding this stamp
    /// still on a file proves that the file was not written.
    /// </summary>
    private static readonly DateTime OldStamp = new(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    // Save keys with a second file's entries mixed in, the way an older build left them.
    private const string Mixed = "highscore : 57 : System.Int32 ; rate.done : True : System.Boolean ; skin_red : True : System.Boolean ; rate.day : 2030-01-02 : System.String";

    /// <summary>
    /// The target of the move tests, beside the save in the same scratch folder.
    /// </summary>
    private string DesktopPath => Path.Combine(root, "Desktop.txt");

    /// <summary>
    /// Writes raw bytes, so the file holds the UTF-8 of the text and nothing else: no byte order
    /// mark, and line breaks just as given.
    /// </summary>
    private void WriteSave(string text) => File.WriteAllBytes(SavePath, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Decodes the bytes itself because File.ReadAllText would swallow a leading byte order mark.
    /// Here a mark would stay in the string as U+FEFF and fail the comparison.
    /// </summary>
    private string ReadSave() => Encoding.UTF8.GetString(File.ReadAllBytes(SavePath));

    [Fact]
    public void Save_WritesTheExactLineIntoANewFolder()
    {
        // The data folder does not exist yet, so Save has to make it before it can write.
        string path = Path.Combine(root, "data", "PlayerPrefs.txt");
        var store = new PreferenceStore(path);
        store.SetInt("highscore", 57);
        store.SetBool("savedData", true);

        Assert.True(store.Save());

        // No BOM and no line break: the bytes are exactly the entries.
        Assert.Equal(
            Encoding.ASCII.GetBytes("highscore : 57 : System.Int32 ; savedData : True : System.Boolean"),
            File.ReadAllBytes(path));
        // Save goes through a file with this name first; one left over would mean that the last
        // step was not completed.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The backslash has to be escaped first. The key \; becomes \\; and then \\\; in the file. In
    /// the other order a;b would turn into a\; b without the space and then have its new backslash
    /// doubled, which reads back as an escaped backslash followed by a real separator.
    /// </summary>
    [Theory]
    [InlineData("a;b", "c:d", @"a\;b : c\:d : System.String")]
    [InlineData(@"back\slash", @"x\", @"back\\slash : x\\ : System.String")]
    [InlineData(@"\;", @"\:", @"\\\; : \\\: : System.String")]
    [InlineData("k", "a ; b : c", @"k : a \; b \: c : System.String")]
    public void Save_EscapesBackslashesBeforeSeparators(string key, string value, string expected)
    {
        var store = new PreferenceStore(SavePath);
        store.SetString(key, value);
        store.Save();

        Assert.Equal(expected, ReadSave());
    }

    /// <summary>
    /// Texts that come close to the file's own syntax: bare separators, trailing backslashes that
    /// could escape the separator after them, outer spaces that trimming would lose, line breaks
    /// and characters outside ASCII. Each one also serves as a key, so a new one must not equal
    /// "before", "after" or "as value", which the test sets itself.
    /// </summary>
    public static TheoryData<string> AwkwardText => new()
    {
        ";", ":", "\\", " ; ", " : ", "x\\", "\\\\", "\\;", "\\:", "a\\ : b", "ends with \\ ",
        "", " ", " lead", "trail ", " ;  : ", ": ;", "line\r\nbreak\n", "é ü 字 🎮",
    };

    [Theory]
    [MemberData(nameof(AwkwardText))]
    public void SavedStrings_RoundTripAsKeysAndValues(string text)
    {
        // Neighbours on both sides, so a piece that leaks into the next entry shows up.
        var store = new PreferenceStore(SavePath);
        store.SetInt("before", 1);
        store.SetString(text, "as key");
        store.SetString("as value", text);
        store.SetInt("after", 2);
        Assert.True(store.Save());

        // A fresh store, because the first one would answer from memory and prove nothing about
        // the file.
        var reloaded = new PreferenceStore(SavePath);

        Assert.Equal(1, reloaded.GetInt("before"));
        Assert.Equal("as key", reloaded.GetString(text, "missing"));
        Assert.Equal(text, reloaded.GetString("as value", "missing"));
        Assert.Equal(2, reloaded.GetInt("after"));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-1.5e-30f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void SavedFloats_RoundTripExactlyWhateverTheCulture(float value)
    {
        var culture = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. Formatted with this culture,
        // -1.5e-30 would come out as ~1,5E~30, so any step of saving or loading that leaned on the
        // current culture would show in the text or the parse.
        var odd = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        odd.NumberFormat.NumberDecimalSeparator = ",";
        odd.NumberFormat.NegativeSign = "~";
        CultureInfo.CurrentCulture = odd;
        try
        {
            var store = new PreferenceStore(SavePath);
            store.SetFloat("volume", value);
            store.Save();

            // Comparing bit patterns leaves no room for a tolerance, and it works for NaN too,
            // which is never equal to itself under ==.
            Assert.Equal(
                BitConverter.SingleToInt32Bits(value),
                BitConverter.SingleToInt32Bits(new PreferenceStore(SavePath).GetFloat("volume")));
        }
        finally
        {
            // Put back even when an assertion throws, so that the odd culture does not leak into
            // whatever runs here next.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void Reads_EveryStoredType()
    {
        WriteSave("n : -3 : System.Int32 ; flag : False : System.Boolean ; volume : 0.75 : System.Single"
            + " ; coins : 9000000000 : System.Int64 ; name : Ann : System.String");
        var store = new PreferenceStore(SavePath);

        // The defaults 99 and true differ from the stored -3 and False, so a getter that fell back
        // to its default could not pass.
        Assert.Equal(-3, store.GetInt("n", 99));
        Assert.False(store.GetBool("flag", true));
        Assert.Equal(0.75f, store.GetFloat("volume"));
        // Above int.MaxValue (2147483647), so the value survives only if it is parsed as 64 bits.
        Assert.Equal(9_000_000_000L, store.GetLong("coins"));
        Assert.Equal("Ann", store.GetString("name"));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The stored type has to match the getter exactly. Nothing is converted, not even where the
    /// value would fit, as with an Int32 of 5 asked for as a long.
    /// </summary>
    [Theory]
    [InlineData("n : 5 : System.Int32", "long")]
    [InlineData("n : 5 : System.Int32", "float")]
    [InlineData("n : 5 : System.Int32", "string")]
    [InlineData("n : 5 : System.Int32", "bool")]
    [InlineData("n : 5 : System.Int64", "int")]
    [InlineData("n : 5 : System.Single", "int")]
    [InlineData("n : 5 : System.String", "int")]
    [InlineData("n : True : System.String", "bool")]
    public void Get_OfAKeyHeldUnderAnotherType_ReturnsTheDefault(string file, string asked)
    {
        WriteSave(file);
        var store = new PreferenceStore(SavePath);

        // HasKey goes by the name alone. Being true here shows that the defaults below come from
        // the type mismatch and not from an entry dropped as damaged.
        Assert.True(store.HasKey("n"));
        // No default used here equals the stored 5 or True, so only a refusal can produce it.
        switch (asked)
        {
            case "int": Assert.Equal(-7, store.GetInt("n", -7)); break;
            case "long": Assert.Equal(-7L, store.GetLong("n", -7)); break;
            case "float": Assert.Equal(-7f, store.GetFloat("n", -7f)); break;
            case "bool": Assert.False(store.GetBool("n", false)); break;
            case "string": Assert.Equal("fallback", store.GetString("n", "fallback")); break;
        }
    }

    [Fact]
    public void Set_ReplacesAValueInPlaceAndSaveWritesTheWholeTable()
    {
        WriteSave("a : 1 : System.Int32 ; b : 2 : System.Int32");
        var store = new PreferenceStore(SavePath);
        // The new key c goes to the end, while a keeps its first place although its type changes
        // from Int32 to String. The untouched b is written back from the loaded table, since a
        // save replaces the whole file.
        store.SetInt("c", 3);
        store.SetString("a", "one");

        Assert.True(store.Save());
        Assert.Equal("a : one : System.String ; b : 2 : System.Int32 ; c : 3 : System.Int32", ReadSave());
    }

    [Fact]
    public void MissingOrEmptyFile_GivesAnEmptyTable()
    {
        // Here the folder is missing as well as the file. Neither that nor an empty file counts as
        // damage, hence no warnings.
        var missing = new PreferenceStore(Path.Combine(root, "nowhere", "PlayerPrefs.txt"));
        WriteSave("");
        var empty = new PreferenceStore(SavePath);

        Assert.False(missing.HasKey("highscore"));
        Assert.Equal(4, missing.GetInt("highscore", 4));
        // Empty text must not turn into one entry whose key is empty.
        Assert.False(empty.HasKey(""));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Each row holds the file, the key of the odd entry, the value it still gives (null: dropped)
    /// and part of the warning (null: none). An entry is dropped when its type is missing or
    /// unknown, or when its value does not parse as that type: 9999999999 is too large for an
    /// Int32. Pieces after the third cost only a warning, and a trailing line break or an empty
    /// entry passes in silence.
    /// </summary>
    [Theory]
    [InlineData("good : 1 : System.Int32 ; lonely : 5", "lonely", null,
        "Skipping a damaged save entry 'lonely : 5'")]
    [InlineData("odd : 5 : System.Foo ; good : 1 : System.Int32", "odd", null,
        "Skipping a damaged save entry 'odd : 5 : System.Foo': unknown type System.Foo")]
    [InlineData("good : 1 : System.Int32 ; bad : five : System.Int32", "bad", null,
        "Skipping a damaged save entry 'bad : five : System.Int32'")]
    [InlineData("good : 1 : System.Int32 ; huge : 9999999999 : System.Int32", "huge", null,
        "Skipping a damaged save entry 'huge : 9999999999 : System.Int32'")]
    [InlineData("flag : maybe : System.Boolean ; good : 1 : System.Int32", "flag", null,
        "Skipping a damaged save entry 'flag : maybe : System.Boolean'")]
    [InlineData("good : 1 : System.Int32 ; extra : 2 : System.Int32 : junk", "extra", 2,
        "'extra : 2 : System.Int32 : junk' has more than three pieces")]
    [InlineData("good : 1 : System.Int32 ; last : 2 : System.Int32\r\n", "last", 2, null)]
    [InlineData("good : 1 : System.Int32 ; last : 2 : System.Int32\n", "last", 2, null)]
    [InlineData("good : 1 : System.Int32 ;  ; last : 2 : System.Int32", "last", 2, null)]
    public void DamagedFile_KeepsTheGoodEntriesAndWarns(string file, string key, int? kept, string? warning)
    {
        WriteSave(file);
        var store = new PreferenceStore(SavePath);

        // This first get triggers the read that fills Warnings, so it has to come before the
        // checks on them. The good entry stands before the damaged one in some rows and after it
        // in others, so skipping may neither stop the reading nor undo it.
        Assert.Equal(1, store.GetInt("good"));
        Assert.Equal(kept.HasValue, store.HasKey(key));
        if (kept.HasValue)
        {
            Assert.Equal(kept.Value, store.GetInt(key));
        }

        if (warning is null)
        {
            Assert.Empty(Warnings);
        }
        else
        {
            Assert.Contains(Warnings, w => w.Contains(warning, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void File_IsReadOnFirstUseAndNeverAgain()
    {
        var store = new PreferenceStore(SavePath);

        // Created before the file existed: the constructor must not have read it.
        WriteSave("highscore : 57 : System.Int32");
        Assert.Equal(57, store.GetInt("highscore"));

        // Changes one value and adds a key, so a second read would show up in either of the checks
        // below.
        WriteSave("highscore : 3 : System.Int32 ; fresh : 1 : System.Int32");
        Assert.Equal(57, store.GetInt("highscore"));
        Assert.False(store.HasKey("fresh"));
    }

    /// <summary>
    /// Only a Set makes a store write. Reading does not, and neither does deleting on its own:
    /// after DeleteAll the table in memory is empty, yet the file keeps all its entries.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("get")]
    [InlineData("deleteAll")]
    [InlineData("deleteKey")]
    public void Save_WithNothingSet_LeavesTheFileAlone(string action)
    {
        const string Text = "highscore : 57 : System.Int32 ; savedData : True : System.Boolean";
        WriteSave(Text);
        // Has to follow WriteSave, which would otherwise replace the stamp with the current time.
        File.SetLastWriteTimeUtc(SavePath, OldStamp);
        var store = new PreferenceStore(SavePath);

        switch (action)
        {
            case "get": store.GetInt("highscore"); store.HasKey("savedData"); break;
            case "deleteAll": store.DeleteAll(); break;
            case "deleteKey": store.DeleteKey("highscore"); break;
        }

        // False means that nothing was written, which covers a save with nothing to do as well as
        // one that failed; only the failure comes with a warning.
        Assert.False(store.Save());
        Assert.Equal(Text, ReadSave());
        Assert.Equal(OldStamp, File.GetLastWriteTimeUtc(SavePath));
    }

    [Fact]
    public void Save_WithNothingSet_CreatesNoFile()
    {
        var store = new PreferenceStore(SavePath);

        Assert.False(store.Save());
        Assert.False(File.Exists(SavePath));
    }

    [Fact]
    public void Save_OnceSomethingWasSet_WritesEveryTime()
    {
        var store = new PreferenceStore(SavePath);
        store.SetInt("highscore", 57);
        Assert.True(store.Save());

        // The second save writes the same text as the first, so only the stamp can show that it
        // wrote at all.
        File.SetLastWriteTimeUtc(SavePath, OldStamp);
        Assert.True(store.Save());
        Assert.NotEqual(OldStamp, File.GetLastWriteTimeUtc(SavePath));

        // Clearing after a set still writes, and what it writes is the empty table.
        store.DeleteAll();
        Assert.True(store.Save());
        Assert.Empty(File.ReadAllBytes(SavePath));
        Assert.False(new PreferenceStore(SavePath).HasKey("highscore"));
    }

    [Fact]
    public void FailedWrite_WhenTheTempFileCannotBeMade_KeepsTheOldSave()
    {
        const string Text = "highscore : 57 : System.Int32";
        WriteSave(Text);
        File.SetLastWriteTimeUtc(SavePath, OldStamp);
        // A folder under the temporary file's name makes creating that file fail for any user,
        // root included, which file permissions would not.
        Directory.CreateDirectory(SavePath + ".tmp");
        var store = new PreferenceStore(SavePath);
        store.SetInt("highscore", 99);

        Assert.False(store.Save());

        Assert.Equal(Text, ReadSave());
        Assert.Equal(OldStamp, File.GetLastWriteTimeUtc(SavePath));
        Assert.Contains(Warnings, w => w.StartsWith("Cannot write the save file " + SavePath + ": ", StringComparison.Ordinal));
        // A failed save does not roll the table back: 99 stays in memory while the disk still
        // holds 57.
        Assert.Equal(99, store.GetInt("highscore"));
    }

    [Fact]
    public void ADirectoryInPlaceOfTheFile_IsToldAndNeitherTouchedNorLeftATempFile()
    {
        Directory.CreateDirectory(SavePath);
        // Gives the folder some content, so that deleting or replacing it would be noticed.
        File.WriteAllText(Path.Combine(SavePath, "keep.txt"), "keep");
        var store = new PreferenceStore(SavePath);
        store.SetInt("highscore", 57);

        // The refusal stems from the read: what cannot be read is not written over, and the
        // warning below is accordingly the one about reading.
        Assert.False(store.Save());

        Assert.Equal("keep", File.ReadAllText(Path.Combine(SavePath, "keep.txt")));
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Contains(Warnings, w => w.StartsWith("Cannot read the save file " + SavePath + ": it is a folder, not a file; ", StringComparison.Ordinal));
    }

    [Fact]
    public void FailedWrite_WhenAFileSitsWhereTheFolderShouldBe_Warns()
    {
        // A plain file named data means that the folder for data/PlayerPrefs.txt cannot be made.
        string blocker = Path.Combine(root, "data");
        File.WriteAllText(blocker, "not a folder");
        string path = Path.Combine(blocker, "PlayerPrefs.txt");
        var store = new PreferenceStore(path);
        store.SetInt("highscore", 57);

        Assert.False(store.Save());

        Assert.Equal("not a folder", File.ReadAllText(blocker));
        Assert.Contains(Warnings, w => w.StartsWith("Cannot write the save file " + path + ": ", StringComparison.Ordinal));
    }

    [Fact]
    public void MoveKeysTo_TakesThePrefixedEntriesWithTheirTypesAndLeavesTheRest()
    {
        WriteSave(Mixed);
        File.WriteAllText(DesktopPath, "rate.day : 2031-12-31 : System.String ; window.x : 40 : System.Int32");
        var prefs = new PreferenceStore(SavePath);
        var desktop = new PreferenceStore(DesktopPath);

        // Counts the entries that leave this store, not those added to the target. Both rate.done
        // and rate.day go, although the target takes only rate.done because it has a rate.day
        // already.
        Assert.Equal(2, prefs.MoveKeysTo(desktop, "rate."));

        // There was no call to Save: MoveKeysTo writes both files itself.
        Assert.Equal("highscore : 57 : System.Int32 ; skin_red : True : System.Boolean", ReadSave());

        // The entry the target already held keeps its own value.
        Assert.Equal(
            "rate.day : 2031-12-31 : System.String ; window.x : 40 : System.Int32 ; rate.done : True : System.Boolean",
            File.ReadAllText(DesktopPath));
        Assert.True(desktop.GetBool("rate.done"));
        Assert.False(prefs.HasKey("rate.done"));

        // Once moved, a second move finds nothing and touches neither file.
        File.SetLastWriteTimeUtc(SavePath, OldStamp);
        File.SetLastWriteTimeUtc(DesktopPath, OldStamp);
        Assert.Equal(0, prefs.MoveKeysTo(desktop, "rate."));
        // Repeated with two fresh stores, so the answer rests on the files and not on what the
        // first pair remembers.
        Assert.Equal(0, new PreferenceStore(SavePath).MoveKeysTo(new PreferenceStore(DesktopPath), "rate."));
        Assert.Equal((OldStamp, OldStamp), (File.GetLastWriteTimeUtc(SavePath), File.GetLastWriteTimeUtc(DesktopPath)));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void MoveKeysTo_WhenTheTargetCannotBeWritten_LeavesEverythingWhereItWas()
    {
        WriteSave(Mixed);
        File.SetLastWriteTimeUtc(SavePath, OldStamp);
        // A file where the target's folder should be.
        string blocker = Path.Combine(root, "data");
        File.WriteAllText(blocker, "not a folder");
        string target = Path.Combine(blocker, "Desktop.txt");
        var prefs = new PreferenceStore(SavePath);

        // The target is written first, and the source gives up its entries only once that has
        // worked. In the opposite order this failure would lose both of them.
        Assert.Equal(0, prefs.MoveKeysTo(new PreferenceStore(target), "rate."));

        Assert.Equal(Mixed, ReadSave());
        Assert.Equal(OldStamp, File.GetLastWriteTimeUtc(SavePath));
        // The entries stay in the source's memory too, not just in its file.
        Assert.True(prefs.GetBool("rate.done"));
        Assert.Contains(Warnings, w => w.StartsWith("Cannot write the save file " + target, StringComparison.Ordinal));
    }

    /// <summary>Stopped between the two writes (here: the second one fails), the entries are in both files; the next launch finishes the move.</summary>
    [Fact]
    public void MoveKeysTo_InterruptedBetweenTheWrites_LosesNothingAndFinishesNextTime()
    {
        WriteSave(Mixed);
        // Blocks the temporary file of the source only. The target has a different path, so the
        // first write succeeds and the second fails.
        Directory.CreateDirectory(SavePath + ".tmp");

        // Still 2, because the entries did reach the target even though the source could not be
        // rewritten without them.
        Assert.Equal(2, new PreferenceStore(SavePath).MoveKeysTo(new PreferenceStore(DesktopPath), "rate."));
        Assert.Equal(Mixed, ReadSave());
        Assert.Equal("rate.done : True : System.Boolean ; rate.day : 2030-01-02 : System.String", File.ReadAllText(DesktopPath));

        Directory.Delete(SavePath + ".tmp");
        var desktop = new PreferenceStore(DesktopPath);
        // The target holds both entries by now and gains nothing, but the source finally drops its
        // copies, which is what the 2 counts.
        Assert.Equal(2, new PreferenceStore(SavePath).MoveKeysTo(desktop, "rate."));

        Assert.Equal("highscore : 57 : System.Int32 ; skin_red : True : System.Boolean", ReadSave());
        Assert.Equal(("2030-01-02", true), (desktop.GetString("rate.day"), desktop.GetBool("rate.done")));
    }
}
