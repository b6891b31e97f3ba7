using System.Text;
using System.Text.RegularExpressions;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Game.Scene;
using Dashvale.Server.Replays;

namespace Dashvale.Server.Tests;

/// <summary>
/// Real sessions of the game, recorded here in process exactly as the executable records them
/// (the same host loop, headless), with the scores the game's own log gave each run.
/// </summary>
internal static partial class Recordings
{
    // The engine keeps one runtime per process: sessions are made one at a time.
    private static readonly object Gate = new();

    private static readonly Lazy<Recorded> Autoplay = new(() => Record(7, 7200, autoplay: true));

    /// <summary>Two runs of the attract mode (seed 7), each to its game over.</summary>
    public static Recorded Genuine => Autoplay.Value;

    /// <summary>A quick session: a tap to start, then held until the character runs off the edge.</summary>
    public static Recorded Quick(int seed) => Record(seed, 600, autoplay: false, "down@0.5 up@0.6 down@1.5");

    public static Recorded Record(int seed, int frames, bool autoplay, string? script = null)
    {
        lock (Gate)
        {
            string folder = Directory.CreateTempSubdirectory("dashvale-test-session-").FullName;
            var log = new CaptureLogSink();
            Debug.AddSink(log);
            try
            {
                var input = script == null ? null : InputScript.Parse(script);
                var options = new GameOptions { headless = true, seed = seed, frames = frames, dataDir = folder, autoplay = autoplay, input = input };
                var sessions = new Sessions(options, folder, GameFiles.GameBuild, null, GameFiles.SaveFiles);
                var loop = new HostLoop(new HostSetup
                {
                    sessions = sessions,
                    first = sessions.StartRecorded(),
                    presenter = new HeadlessPresenter(),
                    input = autoplay ? FrameInput.From(new AttractMode().Apply) : FrameInput.From(new InputScriptPlayer(input!).Apply),
                    pacing = Pacing.AsFastAsPossible,
                    sceneLoader = GameScenes.Load,
                    frames = frames,
                });
                Assert.Equal(0, loop.Run());
                byte[] text = File.ReadAllBytes(Path.Combine(folder, CommandLine.LastSessionFile));
                var scores = new List<int>();
                foreach (var entry in log.Entries)
                {
                    var m = BoardLine().Match(entry.Text);
                    if (m.Success)
                    {
                        scores.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
                    }
                }

                return new Recorded(text, seed, scores);
            }
            finally
            {
                Debug.RemoveSink(log);
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>The recording with its lines changed by <paramref name="change"/>.</summary>
    public static byte[] Edit(byte[] recording, Func<List<string>, List<string>> change)
    {
        var lines = Encoding.ASCII.GetString(recording).Split('\n').ToList();
        return Encoding.ASCII.GetBytes(string.Join('\n', change(lines)));
    }

    // The game's own line for a run that made its local board (every run of a fresh profile's first ten).
    [GeneratedRegex(@"^Game services: a run of (\d+) is on the board\.$")]
    private static partial Regex BoardLine();
}
