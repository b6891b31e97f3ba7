using System.Text;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>A save that is there but cannot be read is never written over, whatever the launch does.</summary>
public sealed class UnreadableSaveTests() : SaveFolder("unreadable")
{
    private const string Good = "highscore : 321 : System.Int32 ; currency : 654 : System.Int32 ; skin_red : True : System.Boolean";

    // Every file under the folder with its bytes, folders marked as such.
    private Dictionary<string, string> Disk() =>
        Directory.GetFileSystemEntries(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToDictionary(
            p => Path.GetRelativePath(root, p),
            p => Directory.Exists(p) ? "<folder>" : Convert.ToHexString(File.ReadAllBytes(p)));

    /// <summary>The held file, and the file steps the store goes through (failing the read as the case says).</summary>
    private (string held, ScriptedStoreFiles files) Arrange(string failure)
    {
        switch (failure)
        {
            case "permission denied":
                File.WriteAllText(SavePath, Good);
                return (SavePath, FailingRead(SavePath, new UnauthorizedAccessException("Access to the path '" + SavePath + "' is denied.")));
            case "an I/O error":
                File.WriteAllText(SavePath, Good);
                return (SavePath, FailingRead(SavePath, new IOException("Input/output error")));
            case "too large":
                File.WriteAllText(SavePath, Good);
                using (var stream = new FileStream(SavePath, FileMode.Open))
                {
                    stream.SetLength(PreferenceStore.MaxFileBytes + 1L);
                }

                return (SavePath, new ScriptedStoreFiles());
            case "a folder":
                Directory.CreateDirectory(SavePath);
                File.WriteAllText(Path.Combine(SavePath, "inside.txt"), Good);
                return (SavePath, new ScriptedStoreFiles());
            case "only the finished temporary file, unreadable":
                File.WriteAllText(TempPath, Good);
                return (TempPath, FailingRead(TempPath, new UnauthorizedAccessException("Access to the path '" + TempPath + "' is denied.")));
            default:
                throw new ArgumentException(failure);
        }
    }

    private static ScriptedStoreFiles FailingRead(string path, Exception e) =>
        new() { Fail = (step, at) => step == "read" && at == path ? e : null };

    [Theory]
    [InlineData("permission denied", "Access to the path")]
    [InlineData("an I/O error", "Input/output error")]
    [InlineData("too large", "it is larger than 4 MB")]
    [InlineData("a folder", "it is a folder")]
    [InlineData("only the finished temporary file, unreadable", "Access to the path")]
    public void AFileThatCannotBeRead_IsKeptByteForByteThroughEverySave(string failure, string why)
    {
        var (held, files) = Arrange(failure);
        var before = Disk();
        var store = new PreferenceStore(SavePath, files);

        Assert.False(store.HasKey("highscore"));
        Assert.True(store.IsHeld);
        string warning = Assert.Single(Warnings);
        Assert.StartsWith("Cannot read the save file " + held + ": " + why, warning, StringComparison.Ordinal);
        Assert.EndsWith("; it is kept as it is, and this launch goes on without it and saves nothing over it", warning, StringComparison.Ordinal);

        // What a launch does: sets the progress, saves at a game over and at the quit.
        store.SetInt("highscore", 0);
        store.SetInt("currency", 0);
        Assert.False(store.Save());
        Assert.False(store.Save());

        // Entries moved in from another file stay in that file.
        string other = Path.Combine(root, "Other.txt");
        File.WriteAllText(other, "rate.done : True : System.Boolean");
        before[Path.GetFileName(other)] = Convert.ToHexString(File.ReadAllBytes(other));
        Assert.Equal(0, new PreferenceStore(other).MoveKeysTo(store, "rate."));

        Assert.Equal(before, Disk());
        Assert.DoesNotContain("write", string.Join(",", files.Steps), StringComparison.Ordinal);
        Assert.Single(Warnings);
    }

    /// <summary>Once the file can be read again (the permission is back), a new store finds everything that was there.</summary>
    [Theory]
    [InlineData("permission denied")]
    [InlineData("an I/O error")]
    [InlineData("only the finished temporary file, unreadable")]
    public void TheNextLaunchThatCanReadIt_FindsTheSaveWhole(string failure)
    {
        var (_, files) = Arrange(failure);
        var launch = new PreferenceStore(SavePath, files);
        launch.SetInt("highscore", 0);
        launch.Save();

        var next = new PreferenceStore(SavePath);
        Assert.Equal((321, 654, true), (next.GetInt("highscore"), next.GetInt("currency"), next.GetBool("skin_red")));
        Assert.False(next.IsHeld);
        Assert.Equal(Good, Encoding.UTF8.GetString(File.ReadAllBytes(SavePath)));
    }
}
