using Dashvale.Engine.Storage;
using Dashvale.Game.Platform;

namespace Dashvale.Server.Replays;

/// <summary>What the server needs to know of the game's own files and builds to replay its sessions.</summary>
internal static class GameFiles
{
    /// <summary>
    /// The save files a session starts from, the only start files a recording may carry: the
    /// game's executable keeps the same list (a test holds the two together through a recording it makes).
    /// </summary>
    public static readonly string[] SaveFiles = ["PlayerPrefs.txt", DesktopPrefs.FileName, GameServicesRecord.FileName, AttributionRecorder.FileName];

    /// <summary>The game's build this server replays with; a recording must name it.</summary>
    public static string GameBuild => Engine.Replay.ReplayHeader.BuildOf(typeof(Game.Scene.GameScenes).Assembly);

    public static string EngineBuild => Engine.Replay.ReplayHeader.EngineBuild;
}
