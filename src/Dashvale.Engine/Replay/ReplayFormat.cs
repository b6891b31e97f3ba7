using System.Globalization;
using System.Text;
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Replay;

/// <summary>
/// The recording's text: line based, ASCII, versioned. A header, then <c>begin</c>, then one line
/// per frame that changed something, notes between them, and an end line:
/// <code>
/// dashvale-replay 1
/// game 3f2a…            engine 91c0…      (the assemblies' module version ids)
/// seed 42
/// screen 450x800
/// player 1                        1: a person played (a focus loss pauses a run); 0: --input or --autoplay
/// started 639012345678901234 2026-12-31T16:21:10   (local ticks; the rest is for people)
/// file PlayerPrefs.txt 118 aGlnaHNjb3Jl…  (byte count, base64), or: file Desktop.txt none
/// begin
/// 1 t3c888889 p225,400            frame, then its changes: t time step (float bits in hex),
/// 61 d                            p pointer position, d/u press/release, sX,Y wheel,
/// 75 u +Escape                    +Key/-Key a key down/up
/// pause 90 / resume 95            the host's notification, before that frame
/// now 639012345679901234          an answer from outside: now (ticks), net (reachability), url (1/0)
/// mark 200                        a run began in that frame
/// over 640                        that run reached its game over in that frame
/// c 240 31 9f3ae1c07b2d4410       checkpoint: frame, log lines so far, their running hash
/// quit                            the quit notification ran
/// end 400                         the frame count (cut 400: the session outgrew the size limit)
/// </code>
/// </summary>
public static class ReplayFormat
{
    public const int Version = 1;

    public const string Magic = "dashvale-replay";

    internal static void WriteHeader(ReplayText text, ReplayHeader header)
    {
        var b = new StringBuilder();
        b.Append(Magic).Append(' ').Append(Version).Append('\n');
        b.Append("game ").Append(header.gameBuild).Append('\n');
        b.Append("engine ").Append(header.engineBuild).Append('\n');
        b.Append("seed ").Append(header.seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("screen ").Append(header.screenWidth.ToString(CultureInfo.InvariantCulture)).Append('x')
            .Append(header.screenHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        b.Append("player ").Append(header.playerAtControls ? '1' : '0').Append('\n');
        b.Append("started ").Append(header.started.Ticks.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(header.started.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var file in header.files)
        {
            b.Append("file ").Append(file.name).Append(' ');
            if (file.content == null)
            {
                b.Append("none");
            }
            else
            {
                b.Append(file.content.Length.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Convert.ToBase64String(file.content));
            }

            b.Append('\n');
        }

        b.Append("begin\n");
        text.Append(b.ToString());
    }

    /// <summary>Reads a recording; on failure, says in one line what is wrong with it and where.</summary>
    public static bool TryRead(string content, out ReplayRecording? recording, out string? error)
    {
        ArgumentNullException.ThrowIfNull(content);
        recording = null;
        var lines = content.Split('\n');
        string first = lines[0].TrimEnd('\r');
        if (first != Magic + " " + Version)
        {
            error = first.StartsWith(Magic + " ", StringComparison.Ordinal)
                ? "it is a version " + LogText.Safe(first[(Magic.Length + 1)..], 20) + " recording; this build reads version " + Version
                : "it is not a Dashvale recording (the first line is not '" + Magic + " " + Version + "')";
            return false;
        }

        var reader = new ReplayReader(lines);
        return reader.Read(out recording, out error);
    }
}
