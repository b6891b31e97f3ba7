using System.Text;
using Dashvale.Engine.Storage;

namespace Dashvale.Engine.Tests.Storage;

/// <summary>
/// A save replaces the old file in one step: looked at between any two of the store's file
/// steps, or after a kill at any of them, the save file is there and holds the old table or the new.
/// </summary>
public sealed class SaveReplaceTests : IDisposable
{
    private const string Old = "highscore : 5 : System.Int32 ; skin_red : True : System.Boolean";
    private const string New = "highscore : 6 : System.Int32 ; skin_red : True : System.Boolean";

    private readonly string root = Path.Combine(Path.GetTempPath(), "dashvale-replace-" + Guid.NewGuid().ToString("N"));

    public SaveReplaceTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    private string SavePath => Path.Combine(root, "PlayerPrefs.txt");

    /// <summary>Stands for the process being killed: no handler of the store catches it.</summary>
    private sealed class Killed : Exception
    {
    }

    // What is at the save's path right now, as one of the two tables or a word saying what is wrong.
    private string OnDisk()
    {
        if (!File.Exists(SavePath))
        {
            return "no save file";
        }

        string text = Encoding.UTF8.GetString(File.ReadAllBytes(SavePath));
        return text is Old or New ? text : "a damaged save: " + text;
    }

    [Fact]
    public void BetweenAnyTwoStepsOfASave_TheSaveFileIsThereWhole()
    {
        File.WriteAllText(SavePath, Old);
        var seen = new List<string>();
        var files = new ScriptedStoreFiles { After = (step, _) => seen.Add(step + ": " + OnDisk()) };
        var store = new PreferenceStore(SavePath, files);
        store.SetInt("highscore", 6);

        Assert.True(store.Save());

        Assert.Contains(files.Steps, s => s.StartsWith("move", StringComparison.Ordinal));
        Assert.All(seen, s => Assert.DoesNotContain(": no save file", s, StringComparison.Ordinal));
        Assert.All(seen, s => Assert.DoesNotContain(": a damaged save", s, StringComparison.Ordinal));
        Assert.Equal(New, OnDisk());
    }

    [Fact]
    public void AKillAtAnyStepOfASave_LeavesTheOldSaveOrTheNew()
    {
        for (int killAt = 0; ; killAt++)
        {
            File.WriteAllText(SavePath, Old);
            File.Delete(SavePath + ".tmp");
            // Counted from the save on: the file was read before.
            int step = int.MinValue;
            var files = new ScriptedStoreFiles { Fail = (_, _) => step++ == killAt ? new Killed() : null };
            var store = new PreferenceStore(SavePath, files);
            store.SetInt("highscore", 6);
            step = 0;

            bool finished;
            try
            {
                finished = store.Save();
            }
            catch (Killed)
            {
                finished = false;
            }

            // Straight after the kill, before any launch could recover a temporary file.
            string left = OnDisk();
            Assert.True(left is Old or New, "killed at step " + killAt + ": " + left);
            Assert.Equal(left, Encoding.UTF8.GetString(File.ReadAllBytes(SavePath)));
            var next = new PreferenceStore(SavePath);
            Assert.Equal(left == New ? 6 : 5, next.GetInt("highscore"));

            if (finished)
            {
                Assert.Equal(New, left);
                Assert.True(killAt > 1, "a save takes more than one step");
                return;
            }
        }
    }
}
