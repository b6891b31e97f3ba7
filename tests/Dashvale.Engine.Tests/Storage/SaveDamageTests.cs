/*
 * Puts save files and temporary files on the disk in states that a crash, another program or a
 * hand edit could leave, then checks which entries PreferenceStore rescues, what it warns about
 * and what the disk holds afterwards. The files go in first and the store is made after them; its
 * first getter, setter or save triggers the one read, and warnings about the content appear only
 * then. The mark tests also follow the copy that is kept when a file cannot be understood whole.
 * The last tests turn to the temporary file that a save goes through, first as a leftover and then
 * as an obstacle.
 */
using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>Damage from outside: byte order marks, forged log lines, floods, and leftovers of a crash.</summary>
public sealed class SaveDamageTests() : SaveFolder("damage")
{
    /// <summary>
    /// A whole save in the form the store itself writes. Its order matters: highscore comes first,
    /// where a mark would spoil it, currency is the entry that tests damage or change, and skin_red
    /// at the end shows that reading got that far.
    /// </summary>
    private const string Good = "highscore : 57 : System.Int32 ; currency : 12 : System.Int32 ; skin_red : True : System.Boolean";

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// What Good becomes once currency is set to 13, provided that every entry was read: the value
    /// changes in place and the order stays.
    /// </summary>
    private const string Resaved = "highscore : 57 : System.Int32 ; currency : 13 : System.Int32 ; skin_red : True : System.Boolean";

    /// <summary>
    /// The hex digits are the mark's bytes in file order, so "FFFE" puts 0xFF first. GetBytes adds
    /// no mark of its own, which leaves this one as the only one in the file.
    /// </summary>
    private static byte[] Mark(string hex, byte[] body) => [.. Convert.FromHexString(hex), .. body];

    /// <summary>
    /// The file's bytes; the best score read from it (the first entry, the one a mark can spoil);
    /// the start of the warning after the file's path (null: none); what the next save writes;
    /// and whether a copy of the file as found is kept beside it.
    /// </summary>
    public static TheoryData<string, byte[], int, string?, string, bool> Marks => new()
    {
        { "no mark", Bytes(Good), 57, null, Resaved, false },
        { "a UTF-8 mark", Mark("EFBBBF", Bytes(Good)), 57, null, Resaved, false },
        { "a doubled UTF-8 mark", Mark("EFBBBFEFBBBF", Bytes(Good)), 57, null, Resaved, false },
        { "UTF-16 LE, marked", Mark("FFFE", Encoding.Unicode.GetBytes(Good)), 57, "is written in UTF-16 LE (it starts with that mark)", Resaved, false },
        { "UTF-16 BE, marked", Mark("FEFF", Encoding.BigEndianUnicode.GetBytes(Good)), 57, "is written in UTF-16 BE (it starts with that mark)", Resaved, false },
        { "UTF-32 LE, marked", Mark("FFFE0000", Encoding.UTF32.GetBytes(Good)), 57, "is written in UTF-32 LE (it starts with that mark)", Resaved, false },
        { "UTF-32 BE, marked", Mark("0000FEFF", new UTF32Encoding(true, false).GetBytes(Good)), 57, "is written in UTF-32 BE (it starts with that mark)", Resaved, false },
        { "a UTF-16 LE mark on UTF-8", Mark("FFFE", Bytes(Good)), 57, "starts with a UTF-16 LE mark in front of UTF-8 text", Resaved, false },
        { "a UTF-16 BE mark on UTF-8", Mark("FEFF", Bytes(Good)), 57, "starts with a UTF-16 BE mark in front of UTF-8 text", Resaved, false },
        { "a UTF-32 LE mark on UTF-8", Mark("FFFE0000", Bytes(Good)), 57, "starts with a UTF-32 LE mark in front of UTF-8 text", Resaved, false },
        { "a UTF-32 BE mark on UTF-8", Mark("0000FEFF", Bytes(Good)), 57, "starts with a UTF-32 BE mark in front of UTF-8 text", Resaved, false },
        {
            "UTF-16 LE with one entry damaged", Mark("FFFE", Encoding.Unicode.GetBytes(Good.Replace(": 12 :", ": x2 :", StringComparison.Ordinal))), 57,
            "starts with a UTF-16 LE mark but is a whole save neither in UTF-16 LE nor in UTF-8", "highscore : 57 : System.Int32 ; skin_red : True : System.Boolean ; currency : 13 : System.Int32", true
        },
        { "a UTF-16 LE mark, then garbage", Mark("FFFE01D87A7A0000", Bytes(" ; junk")), 0, "starts with a UTF-16 LE mark but is a whole save neither", "currency : 13 : System.Int32", true },
        // Not a mark this game knows: plain text, joined to the first key like any stray text.
        { "a UTF-7 mark", Mark("2B2F76", Bytes(Good)), 0, null, "+/vhighscore : 57 : System.Int32 ; currency : 13 : System.Int32 ; skin_red : True : System.Boolean", false },
    };

    /// <summary>
    /// Three outcomes for a known mark: the text is read in the encoding that the mark names, or as
    /// UTF-8 if only that gives a whole save, or, if neither does, the readable entries are used
    /// and the file is copied first. The UTF-32 LE mark FFFE0000 begins with the UTF-16 LE mark
    /// FFFE, so the longer one has to be recognised first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Marks))]
    public void AMarkIsReadForWhatItSays_OrTheFileIsKeptAside(string name, byte[] file, int highscore, string? warning, string resaved, bool copied)
    {
        File.WriteAllBytes(SavePath, file);
        var store = new PreferenceStore(SavePath);

        Assert.Equal(highscore, store.GetInt("highscore"));
        // The last entry shows that the text was decoded to its end. Only the garbage row is let
        // off, as its file has no such entry.
        Assert.True(store.GetBool("skin_red") || name.Contains("garbage", StringComparison.Ordinal), name);
        if (warning == null)
        {
            Assert.Empty(Warnings);
        }
        else
        {
            // The warning about the mark comes first; warnings about single entries may follow it,
            // so only the first is compared.
            Assert.StartsWith("The save file " + SavePath + " " + warning, Warnings[0], StringComparison.Ordinal);
        }

        // Written back as the game writes every save: UTF-8, no mark, the first key whole.
        store.SetInt("currency", 13);
        Assert.True(store.Save());
        // A currency that was read keeps its place. In the row where it was damaged to x2 it had
        // been dropped, so 13 is a new entry and lands after skin_red.
        Assert.Equal(Bytes(resaved), File.ReadAllBytes(SavePath));

        string copy = SavePath + ".bak";
        Assert.Equal(copied, File.Exists(copy));
        if (copied)
        {
            // The copy holds the bytes as they were found, mark included, and not a re-encoded
            // text.
            Assert.Equal(file, File.ReadAllBytes(copy));
            Assert.EndsWith(" the file as found is kept as " + copy, Warnings[0], StringComparison.Ordinal);
        }
    }

    /// <summary>A copy already kept is never written over: the next goes under the next free name, and with none free the file is held.</summary>
    [Fact]
    public void CopiesOfUnclearFiles_NeverReplaceOneAnother()
    {
        // Not a whole save in UTF-16 LE or in UTF-8, so each round needs a copy before it may
        // save.
        byte[] unclear = Mark("FFFE", Bytes("junk"));
        for (int n = 1; n <= 10; n++)
        {
            // The last byte tells the rounds apart: round 1 ends in "1" (0x31), round 9 in "9"
            // (0x39), and round 10 wraps to "0" (0x30).
            File.WriteAllBytes(SavePath, [.. unclear, (byte)('0' + (n % 10))]);
            var store = new PreferenceStore(SavePath);
            store.SetInt("currency", n);
            // Nine copies fit, from .bak for the first to .bak9 for the ninth. In round 10 no name
            // is free, and Save returns false because writing would destroy the only copy of that
            // file.
            Assert.Equal(n < 10, store.Save());
        }

        Assert.Equal(Convert.ToHexString(unclear) + "31", Convert.ToHexString(File.ReadAllBytes(SavePath + ".bak")));
        Assert.Equal(Convert.ToHexString(unclear) + "39", Convert.ToHexString(File.ReadAllBytes(SavePath + ".bak9")));
        Assert.Equal(9, Directory.GetFiles(root, "*.bak*").Length);
        // The tenth was held: it is still on the disk as it was found.
        Assert.Equal(Convert.ToHexString(unclear) + "30", Convert.ToHexString(File.ReadAllBytes(SavePath)));
        Assert.StartsWith("Cannot read the save file " + SavePath + ": it starts with a UTF-16 LE mark", Warnings[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void BadBytesInsideOneEntry_LeaveTheOthersWhole()
    {
        byte[] bytes = Bytes(Good);
        // Replaces the 1 of 12. 0xC3 opens a two-byte UTF-8 character, but the 2 after it cannot
        // continue one, so the value is no number and that entry alone is dropped.
        bytes[Good.IndexOf("12", StringComparison.Ordinal)] = 0xC3;
        File.WriteAllBytes(SavePath, bytes);
        var store = new PreferenceStore(SavePath);

        Assert.Equal(57, store.GetInt("highscore"));
        Assert.False(store.HasKey("currency"));
        Assert.True(store.GetBool("skin_red"));
    }

    [Theory]
    [InlineData("bad\nerror: forged : System.Int32", "\\n")]
    [InlineData("bad\r\nerror: forged", "\\r\\n")]
    [InlineData("bad\u2028error: forged", "\\u2028")]
    [InlineData("bad\u001b[2Jerror: forged", "\\u001b")]
    public void ForgedLineInADamagedEntry_StaysInsideItsWarning(string entry, string escaped)
    {
        // In the first row the entry has all three pieces, but "forged" is not an Int32; the
        // others lack a type. Either way the text is quoted in a warning, where a raw line break
        // would make the rest look like a separate log line.
        File.WriteAllText(SavePath, "highscore : 57 : System.Int32 ; " + entry);
        var store = new PreferenceStore(SavePath);

        Assert.Equal(57, store.GetInt("highscore"));
        string warning = Assert.Single(Warnings);
        Assert.Contains(escaped, warning, StringComparison.Ordinal);
        // U+2028 is a line separator and not a control character, so char.IsControl misses it and
        // it has to be named.
        Assert.DoesNotContain(warning, c => char.IsControl(c) || c == '\u2028');
    }

    [Fact]
    public void LongDamagedEntry_IsCutInItsWarning()
    {
        File.WriteAllText(SavePath, "highscore : 57 : System.Int32 ; " + new string('x', 100_000));
        _ = new PreferenceStore(SavePath).GetInt("highscore");

        string warning = Assert.Single(Warnings);
        // The limit takes in the path and the wording too, while the full length of the entry is
        // still told as a number.
        Assert.True(warning.Length < 400, warning);
        Assert.Contains("(100000 characters)", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Five damaged entries are told one by one and the rest share a single closing line. Six
    /// therefore give 5 + 1 = 6 lines with 1 left out, and 40,000 also give 6 lines, with 39,995
    /// left out. Exactly five need no closing line.
    /// </summary>
    [Theory]
    [InlineData(5, 5, null)]
    [InlineData(6, 6, 1)]
    [InlineData(40_000, 6, 39_995)]
    public void ManyDamagedEntries_GiveAHandfulOfWarningsAndOneCount(int damaged, int lines, int? untold)
    {
        var text = new StringBuilder("highscore : 57 : System.Int32");
        for (int i = 0; i < damaged; i++)
        {
            text.Append(" ; junk").Append(i);
        }

        File.WriteAllText(SavePath, text.ToString());
        Assert.Equal(57, new PreferenceStore(SavePath).GetInt("highscore"));

        var warnings = Warnings;
        Assert.Equal(lines, warnings.Count);
        if (untold is int n)
        {
            Assert.Equal(SavePath + ": " + n + " more warnings about damaged entries left out", warnings[^1]);
        }
    }

    [Fact]
    public void LoneFinishedTemporaryFile_BecomesTheSave()
    {
        // The state after a crash between finishing the temporary file and giving it the save's
        // name.
        File.WriteAllText(TempPath, Good);
        var store = new PreferenceStore(SavePath);

        Assert.Equal(57, store.GetInt("highscore"));
        Assert.True(store.GetBool("skin_red"));
        // Nothing was set or saved here: the read itself turned the temporary file into the save.
        Assert.Equal(Good, File.ReadAllText(SavePath));
        Assert.False(File.Exists(TempPath));
    }

    // Cut short by a crash: inside a number, inside a type name, inside a separator, in a character.
    [Theory]
    [InlineData("highscore : 57 : System.Int32 ; currency : 1")]
    [InlineData("highscore : 57 : System.Int32 ; currency : 12 : System.In")]
    [InlineData("highscore : 57 : System.Int32 ; ")]
    [InlineData("highscore : 57 : System.Int32 ; name : \xC3")]
    public void UnfinishedTemporaryFile_IsIgnoredAndLaterOverwritten(string cut)
    {
        // In the string \xC3 is the character U+00C3, which UTF-8 would encode as two valid bytes.
        // The lone byte is therefore added by hand, to leave a character cut in half.
        byte[] bytes = cut.EndsWith('\xC3') ? [.. Bytes(cut[..^1]), 0xC3] : Bytes(cut);
        File.WriteAllBytes(TempPath, bytes);
        var store = new PreferenceStore(SavePath);

        // The highscore entry is whole in every row, yet it is not taken: an unfinished temporary
        // file is rejected as a whole, not rescued entry by entry.
        Assert.False(store.HasKey("highscore"));
        Assert.False(File.Exists(SavePath));
        Assert.Contains(Warnings, w => w.StartsWith("Ignoring the unfinished save", StringComparison.Ordinal));

        store.SetInt("highscore", 3);
        Assert.True(store.Save());
        Assert.Equal("highscore : 3 : System.Int32", File.ReadAllText(SavePath));
        Assert.False(File.Exists(TempPath));
    }

    [Fact]
    public void TemporaryFile_BesideAnExistingSave_IsNotUsed()
    {
        File.WriteAllText(SavePath, "highscore : 5 : System.Int32");
        File.WriteAllText(TempPath, Good);

        // The existing save wins although the temporary file is complete, so the answer is 5 and
        // not 57.
        Assert.Equal(5, new PreferenceStore(SavePath).GetInt("highscore"));
    }

    [Fact]
    public void FailedSave_IsToldOnceAndRetriedAtEachSave()
    {
        File.WriteAllText(SavePath, "highscore : 5 : System.Int32");
        // A folder in the temporary file's place makes every save fail until it is removed.
        Directory.CreateDirectory(TempPath);
        var store = new PreferenceStore(SavePath);
        store.SetInt("highscore", 9);

        Assert.False(store.Save());
        store.SetInt("highscore", 10);
        Assert.False(store.Save());
        Assert.Equal("highscore : 5 : System.Int32", File.ReadAllText(SavePath));
        // Two failed saves, one warning: the second attempt is made but not reported again.
        Assert.Single(Warnings);

        Directory.Delete(TempPath);
        // Nothing was set since the last failure, yet the 10 from then is still waiting and gets
        // written. This success also ends the silence, with a message of its own.
        Assert.True(store.Save());
        Assert.Equal("highscore : 10 : System.Int32", File.ReadAllText(SavePath));
        Assert.True(sink.Contains("The save file " + SavePath + " is written again"));
    }
}
