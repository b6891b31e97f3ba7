using System.Globalization;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Replay;
using Dashvale.Game.Scene;

namespace Dashvale.Server.Replays;

/// <summary>
/// The child process that replays one recording (<c>Dashvale.Server replay-worker FOLDER MAXFRAMES</c>):
/// the game's own loop, headless, over the folder's data folder, exactly as the game's executable
/// replays with --headless --replay. The game keeps one runtime per process (static singletons,
/// one log), so each replay gets a process of its own, which the server can also cap in time and
/// memory and kill. It answers on standard output, one line each, in <see cref="ReplayVerdict"/>'s words.
/// </summary>
internal static class ReplayWorker
{
    public const string Command = "replay-worker";

    /// <summary>The recording's file in the folder the server made.</summary>
    public const string RecordingFile = "recording.replay";

    /// <summary>The replayed game's data folder inside it.</summary>
    public const string DataFolder = "data";

    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length != 3 || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out int maxFrames))
        {
            output.WriteLine(ReplayVerdict.RefusedWord + " the worker was started wrongly");
            return 2;
        }

        string folder = Path.GetFullPath(args[1]);
        string path = Path.Combine(folder, RecordingFile);
        string dataDir = Path.Combine(folder, DataFolder);
        if (!ReplayFormat.TryReadFile(path, GameFiles.SaveFiles, out var recording, out string? error))
        {
            return Refuse(output, error!);
        }

        string? mismatch = recording!.BuildMismatch(GameFiles.GameBuild, GameFiles.EngineBuild);
        if (mismatch != null)
        {
            return Refuse(output, mismatch);
        }

        if (recording.frameCount > maxFrames)
        {
            return Refuse(output, "it is too long: " + recording.frameCount + " frames, more than the " + maxFrames + " a session may have here");
        }

        output.WriteLine(ReplayVerdict.SeedWord + " " + recording.header.seed.ToString(CultureInfo.InvariantCulture));
        var watch = new GameOverWatch();
        Debug.AddSink(watch);
        try
        {
            var options = new GameOptions { headless = true, dataDir = dataDir, replayPath = path };
            var sessions = new Sessions(options, dataDir, GameFiles.GameBuild, null, GameFiles.SaveFiles);
            var first = sessions.StartReplay(recording, dataDir);
            var loop = new HostLoop(new HostSetup
            {
                sessions = sessions,
                first = first,
                presenter = new ScoringPresenter(new HeadlessPresenter(), watch),
                input = FrameInput.None,
                pacing = Pacing.AsFastAsPossible,
                sceneLoader = GameScenes.Load,
                replayPath = RecordingFile,
            });
            loop.Run();
            var replay = first.playback!;
            if (replay.divergence != null)
            {
                return Refuse(output, "it " + replay.divergence);
            }

            foreach (int score in watch.scores)
            {
                output.WriteLine(ReplayVerdict.RunWord + " " + score.ToString(CultureInfo.InvariantCulture));
            }

            output.WriteLine(ReplayVerdict.MatchedWord + " " + replay.frame.ToString(CultureInfo.InvariantCulture));
            return 0;
        }
        finally
        {
            Debug.RemoveSink(watch);
        }
    }

    private static int Refuse(TextWriter output, string why)
    {
        output.WriteLine(ReplayVerdict.RefusedWord + " " + LogText.Safe(why, 400));
        return CommandLine.ReplayRefusedExitCode;
    }
}
