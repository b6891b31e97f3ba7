using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

/// <summary>
/// Whole runs, played headless from a seed, must log exactly what they logged when they were
/// recorded, and leave the same save. Speed work on the runtime (call lists, cached transforms,
/// cheaper physics preparation, a faster demo planner) must not change a single line.
/// To record again after an intended change of behaviour, run the tests with
/// DASHVALE_RECORD_RUNS set to the folder of these files (scene/RecordedRuns in the source tree).
/// </summary>
public class RecordedRunTests
{
    // A scripted session: held and released pointer, and taps where "Play again" sits on the
    // game-over screen (in play they are short presses like any other). The rating prompt that
    // comes with the game over at 47.67 s is answered "Rate now" by the tap at 49.7 s, once it
    // is drawn, on its button in the lower half.
    private const string Script =
        "down@1 up@3.5 down@4 up@6.5 down@6.7 up@7 down@8:225,240 up@8.1:225,240 down@8.5 up@8.8 " +
        "down@9 up@9.3 down@9.8 up@12.3 down@12.5:225,240 up@12.6:225,240 down@13 up@13.3 " +
        "down@13.8:225,240 up@13.9:225,240 down@14.3 up@15.8 down@16 up@16.1 down@16.3 up@17.8 " +
        "down@18:225,240 up@18.1:225,240 down@18.5 up@18.6 down@18.8 up@19.1 " +
        "down@19.3:225,240 up@19.4:225,240 down@19.8 up@20.1 down@21.1 up@21.4 down@21.6 up@21.9 " +
        "down@22.4:225,240 up@22.5:225,240 down@22.9 up@23.7 down@24.2:225,240 up@24.3:225,240 " +
        "down@24.7 up@25 down@25.5:225,240 up@25.6:225,240 down@26 up@26.8 down@27.8 up@30.3 " +
        "down@31.3 up@31.4 down@31.9 up@32.7 down@33.2 up@33.5 down@34 up@34.3 " +
        "down@34.5:225,240 up@34.6:225,240 down@35 up@35.1 down@36.1 up@37.6 down@37.8 up@39.3 " +
        "down@39.8 up@39.9 down@40.4:225,240 up@40.5:225,240 down@40.9 up@41.2 down@42.2 up@42.5 " +
        "down@42.7 up@44.2 down@44.7 up@47.2 down@47.7 up@47.8 down@48.8 up@49.6 down@49.7:225,176 up@49.8:225,176 " +
        "down@50.1:225,240 up@50.2:225,240 down@50.6 up@50.7 down@50.9 up@53.4 down@53.9 up@54.7 " +
        "down@55.2 up@57.7 down@57.9 up@58.7 down@59.2:225,240 up@59.3:225,240 down@59.7 up@59.8 " +
        "down@60.8:225,240 up@60.9:225,240 down@61.3 up@62.1 down@62.6:225,240 up@62.7:225,240 " +
        "down@63.1 up@63.2 down@63.4 up@65.9 down@66.4:225,240 up@66.5:225,240 down@66.9 up@69.4 " +
        "down@69.9 up@71.4 down@72.4 up@72.5 down@73.5:225,240 up@73.6:225,240 down@74 up@75.5 " +
        "down@76 up@76.3 down@77.3 up@77.6 down@78.6 up@80.1 down@80.3:225,240 up@80.4:225,240 " +
        "down@80.8 up@81.6 down@81.8:225,240 up@81.9:225,240 down@82.3 up@83.8 " +
        "down@84.3:225,240 up@84.4:225,240 down@84.8 up@87.3 down@87.5 up@89 down@89.5 up@90.3 " +
        "down@90.8:225,240 up@90.9:225,240 down@91.3 up@92.8 down@93.3 up@93.4 down@93.9 up@96.4 " +
        "down@96.6 up@98.1 down@98.6:225,240 up@98.7:225,240 down@99.1 up@100.6 down@101.1 up@103.6 " +
        "down@104.6 up@105.4 down@106.4 up@106.5 down@107 up@107.8 " +
        "down@108.3:225,240 up@108.4:225,240 down@108.8 up@109.6";

    public static TheoryData<string, int, int, bool> Runs => new()
    {
        { "autoplay-seed1", 1, 18_000, true },
        { "autoplay-seed7", 7, 18_000, true },
        { "autoplay-seed42", 42, 18_000, true },
        { "scripted-seed3", 3, 7_200, false },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunLogsAndSavesExactlyWhatItRecorded(string name, int seed, int frames, bool autoplay)
    {
        string played = Play(seed, frames, autoplay);
        string? recordTo = Environment.GetEnvironmentVariable("DASHVALE_RECORD_RUNS");
        if (!string.IsNullOrEmpty(recordTo))
        {
            File.WriteAllText(Path.Combine(recordTo, name + ".txt"), played);
            return;
        }

        string recorded = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "scene", "RecordedRuns", name + ".txt"));
        string[] want = recorded.Split('\n');
        string[] got = played.Split('\n');
        for (int i = 0; i < Math.Min(want.Length, got.Length); i++)
        {
            Assert.True(want[i] == got[i], $"{name}: line {i + 1} differs: recorded \"{want[i]}\", played \"{got[i]}\"");
        }

        Assert.Equal(want.Length, got.Length);
    }

    private static string Play(int seed, int frames, bool autoplay)
    {
        using var game = TestGame.Real(seed);
        var demo = autoplay ? new AttractMode() : null;
        var script = autoplay ? null : new InputScriptPlayer(InputScript.Parse(Script));

        // The first frame ran inside Real().
        for (int frame = 1; frame < frames; frame++)
        {
            demo?.Apply(game.runtime, HeadlessHost.FrameSeconds);
            script?.Apply(game.runtime, HeadlessHost.FrameSeconds);
            game.host.Step();
        }

        game.host.Quit();
        var text = new System.Text.StringBuilder();
        foreach (var entry in game.host.log.Entries)
        {
            text.Append(entry.Level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" })
                .Append(": ").Append(entry.Text.Replace(game.dataPath, "DATA", StringComparison.Ordinal)).Append('\n');
        }

        text.Append("--- PlayerPrefs.txt ---\n").Append(File.ReadAllText(game.saveFile));
        return text.ToString();
    }
}
