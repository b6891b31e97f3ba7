/*
 * Feeds PreferenceStore files that something else has spoiled and checks that the loss stays small
 * and the log readable. Tests write raw bytes to the save or to its ".tmp" neighbour, and the
 * first call on a store then loads, repairs or refuses them, with its warnings caught by a sink
 * hooked in for the life of the test. The temporary file is the link between saving and loading: a
 * save goes through it, and a load may adopt one left by a crash, but only if there is no save and
 * the file is complete.
 */
using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>Damage from outside: stray marks, forged log lines, floods, and leftovers of a crash.</summary>
public sealed class SaveDamageTests : IDisposable
{
    /// <summary>
    /// Pure ASCII, so a character index is also a byte index. The first entry is the one a mark in
    /// front can hurt; the other two must survive.
    /// </summary>
    private const string Good = "highscore : 57 : System.Int32 ; currency : 12 : System.Int32 ; skin_red : True : System.Boolean";

    private readonly string root = Path.Combine(Path.GetTempPath(), "dashvale-damage-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink sink = new();

    public SaveDamageTests()
    {
        Directory.CreateDirectory(root);
        Debug.AddSink(sink);
    }

    public void Dispose()
    {
        Debug.RemoveSink(sink);
        Directory.Delete(root, recursive: true);
    }

    private string SavePath => Path.Combine(root, "PlayerPrefs.txt");

    private string TempPath => SavePath + ".tmp";

    /// <summary>
    /// A snapshot taken at the call, not a live view; read it after the store has done its work.
    /// </summary>
    private List<string> Warnings => sink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    // A mark in front of the save may damage the first key, never the rest, and the next save keeps them all.
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF }, true)]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF }, false)]
    [InlineData(new byte[] { 0xFF, 0xFE }, false)]
    [InlineData(new byte[] { 0xFE, 0xFF }, false)]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x00, 0x00 }, false)]
    [InlineData(new byte[] { 0x2B, 0x2F, 0x76 }, false)]
    public void MarkInFrontOfTheSave_DamagesAtMostTheFirstKey(byte[] mark, bool firstKept)
    {
        File.WriteAllBytes(SavePath, [.. mark, .. Bytes(Good)]);
        var store = new PreferenceStore(SavePath);

        // One UTF-8 mark is removed. Other marks, or a second UTF-8 one, stay stuck to the first
        // key, so "highscore" is not found and the default 0 comes back.
        Assert.Equal(firstKept ? 57 : 0, store.GetInt("highscore"));
        Assert.Equal(12, store.GetInt("currency"));
        Assert.True(store.GetBool("skin_red"));

        store.SetInt("currency", 13);
        Assert.True(store.Save());
        var reread = new PreferenceStore(SavePath);
        Assert.Equal(13, reread.GetInt("currency"));
        Assert.True(reread.GetBool("skin_red"));
        // Only the end is compared, because the text of the first key depends on the mark.
        Assert.EndsWith(" ; currency : 13 : System.Int32 ; skin_red : True : System.Boolean", File.ReadAllText(SavePath), StringComparison.Ordinal);
    }

    [Fact]
    public void BadBytesInsideOneEntry_LeaveTheOthersWhole()
    {
        byte[] bytes = Bytes(Good);
        // Overwrites the 1 of 12 with the lead byte of a two-byte character. The 2 after it is no
        // continuation byte, so the value decodes to something that is not a number and only this
        // entry is lost.
        bytes[Good.IndexOf("12", StringComparison.Ordinal)] = 0xC3;
        File.WriteAllBytes(SavePath, bytes);
        var store = new PreferenceStore(SavePath);

        Assert.Equal(57, store.GetInt("highscore"));
        Assert.False(store.HasKey("currency"));
        Assert.True(store.GetBool("skin_red"));
    }

    /// <summary>
    /// The raw entry text is quoted in the warning, so its control characters must appear as
    /// visible escapes; otherwise a line break in a save could start what looks like a separate log
    /// line.
    /// </summary>
    [Theory]
    [InlineData("bad\nerror: forged : System.Int32", "\\n")]
    [InlineData("bad\r\nerror: forged", "\\r\\n")]
    [InlineData("bad\u2028error: forged", "\\u2028")]
    [InlineData("bad\u001b[2Jerror: forged", "\\u001b")]
    public void ForgedLineInADamagedEntry_StaysInsideItsWarning(string entry, string escaped)
    {
        File.WriteAllText(SavePath, "highscore : 57 : System.Int32 ; " + entry);
        var store = new PreferenceStore(SavePath);

        Assert.Equal(57, store.GetInt("highscore"));
        string warning = Assert.Single(Warnings);
        Assert.Contains(escaped, warning, StringComparison.Ordinal);
        // U+2028 breaks lines in some viewers but is not a control character to char.IsControl, so
        // it is checked by itself.
        Assert.DoesNotContain(warning, c => char.IsControl(c) || c == '\u2028');
    }

    [Fact]
    public void LongDamagedEntry_IsCutInItsWarning()
    {
        File.WriteAllText(SavePath, "highscore : 57 : System.Int32 ; " + new string('x', 100_000));
        // The value does not matter; the call is there to trigger the load.
        _ = new PreferenceStore(SavePath).GetInt("highscore");

        string warning = Assert.Single(Warnings);
        Assert.True(warning.Length < 400, warning);
        // The cut text still tells the full length of the entry.
        Assert.Contains("(100000 characters)", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first five damaged entries get a warning each, the rest share one closing count: 6 give
    /// 5 + 1 lines with 1 left out, and 40,000 give 6 lines with 39,995 left out.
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
            // An entry without any separator inside is damaged, as it has neither value nor type.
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

    /// <summary>
    /// This is the state after a crash between finishing the temporary file and moving it into
    /// place. Reading alone completes the move; no Save is called.
    /// </summary>
    [Fact]
    public void LoneFinishedTemporaryFile_BecomesTheSave()
    {
        File.WriteAllText(TempPath, Good);
        var store = new PreferenceStore(SavePath);

        Assert.Equal(57, store.GetInt("highscore"));
        Assert.True(store.GetBool("skin_red"));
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
        // Encoding the marker character would give two valid bytes, so it is cut off and the bare
        // byte 0xC3 is added, which leaves half a character at the end.
        byte[] bytes = cut.EndsWith('\xC3') ? [.. Bytes(cut[..^1]), 0xC3] : Bytes(cut);
        File.WriteAllBytes(TempPath, bytes);
        var store = new PreferenceStore(SavePath);

        // The highscore entry is whole, yet the file is refused as a whole: an unfinished save is
        // not used in part.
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

        // The existing save wins even though the temporary file is complete and would give 57.
        Assert.Equal(5, new PreferenceStore(SavePath).GetInt("highscore"));
    }

    /// <summary>
    /// Repeated failures give one warning, so a game that saves often does not flood its log. Every
    /// Save still tries again, and the first success is reported.
    /// </summary>
    [Fact]
    public void FailedSave_IsToldOnceAndRetriedAtEachSave()
    {
        File.WriteAllText(SavePath, "highscore : 5 : System.Int32");
        Directory.CreateDirectory(TempPath);
        var store = new PreferenceStore(SavePath);
        store.SetInt("highscore", 9);

        Assert.False(store.Save());
        store.SetInt("highscore", 10);
        Assert.False(store.Save());
        Assert.Equal("highscore : 5 : System.Int32", File.ReadAllText(SavePath));
        Assert.Single(Warnings);

        Directory.Delete(TempPath);
        Assert.True(store.Save());
        // The retry writes the table as it is now, so the file goes from 5 straight to 10 and the
        // 9 is never stored.
        Assert.Equal("highscore : 10 : System.Int32", File.ReadAllText(SavePath));
        Assert.True(sink.Contains("The save file " + SavePath + " is written again"));
    }
}
