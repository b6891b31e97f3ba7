using System.Globalization;
using System.Text;
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Replay;

/// <summary>
/// The recording's text: line based, ASCII, versioned. The first line names the format and its
/// version; a header up to <c>begin</c>; then one line per frame that changed something, notes
/// between them, and an end line. <see cref="Lines"/> and <see cref="Changes"/> are the one
/// description of every line and every change: the recorder writes their words, the reader
/// reads by them, and a test holds the README's format block to them.
/// </summary>
public static class ReplayFormat
{
    public const int Version = 2;

    public const string Magic = "dashvale-replay";

    /// <summary>
    /// The largest recording read: the recorder's size limit, with room for the frame that
    /// crossed it and the end line. Reading stops here, so a file that never ends (a device, a
    /// pipe) or one far past any recording is refused before it can fill the memory.
    /// </summary>
    public const int MaxFileBytes = ReplayRecorder.MaxBytes + (1 << 20);

    /// <summary>Every kind of line, in <see cref="ReplayLineKind"/>'s order.</summary>
    public static IReadOnlyList<ReplayLine> Lines { get; } =
    [
        new(ReplayLineKind.Version, Magic, "VERSION", "the format and its version: another version is refused by name"),
        new(ReplayLineKind.Game, "game", "BUILD", "the module version id of the game's assembly"),
        new(ReplayLineKind.Engine, "engine", "BUILD", "the module version id of the engine's assembly"),
        new(ReplayLineKind.Platform, "platform", "SYSTEM-CPU", "where it was recorded (linux-x64, win-x64, osx-arm64): another processor is refused by name; none: here"),
        new(ReplayLineKind.Seed, "seed", "SEED", "the seed of every random draw"),
        new(ReplayLineKind.Screen, "screen", "WIDTHxHEIGHT", "the viewport in pixels"),
        new(ReplayLineKind.Player, "player", "PERSON", "1: a person played; 0: a script or the attract mode"),
        new(ReplayLineKind.Started, "started", "TICKS DATE", "the launch time, local, in ticks, then for people"),
        new(ReplayLineKind.File, "file", "NAME SIZE BASE64", "a start file: its byte count and its content"),
        new(ReplayLineKind.Absent, "absent", "NAME", "a start file that did not exist"),
        new(ReplayLineKind.Begin, "begin", string.Empty, "the end of the header"),
        new(ReplayLineKind.Frame, ReplayLine.FrameWord, "CHANGES", "a frame that changed something, then its changes"),
        new(ReplayLineKind.Pause, "pause", "FRAME", "the host's pause notification, before that frame"),
        new(ReplayLineKind.Resume, "resume", "FRAME", "the host's resume notification, before that frame"),
        new(ReplayLineKind.Now, "now", "TICKS", "an answer from outside, in the order asked: the local time"),
        new(ReplayLineKind.Net, "net", "REACHABILITY", "the network's reachability"),
        new(ReplayLineKind.Url, "url", "OPENED", "whether a web page opened: 1 yes, 0 no, -1 no opener"),
        new(ReplayLineKind.Mark, "mark", "FRAME", "a run began in that frame"),
        new(ReplayLineKind.Over, "over", "FRAME", "that run reached its game over in that frame"),
        new(ReplayLineKind.Checkpoint, "c", "FRAME LINES LOG CLOCK BODIES GAME RANDOM", "where the session stood after that frame"),
        new(ReplayLineKind.Quit, "quit", string.Empty, "the quit notification ran"),
        new(ReplayLineKind.End, "end", "FRAMES", "the session closed after that many frames"),
        new(ReplayLineKind.Cut, "cut", "FRAMES", "it outgrew the size limit: only its beginning is here"),
        new(ReplayLineKind.Open, "open", "FRAMES", "it was still running when this was written"),
    ];

    /// <summary>Every kind of change a frame line holds.</summary>
    public static IReadOnlyList<ReplayChange> Changes { get; } =
    [
        new(ReplayEventKind.Step, 't', "XXXXXXXX", "the time step (the float's bits in hex), kept until the next"),
        new(ReplayEventKind.PointerPosition, 'p', "X,Y", "the pointer's position"),
        new(ReplayEventKind.PointerDown, 'd', string.Empty, "a press"),
        new(ReplayEventKind.PointerUp, 'u', string.Empty, "a release"),
        new(ReplayEventKind.Scroll, 's', "X,Y", "wheel notches"),
        new(ReplayEventKind.KeyDown, '+', "KEY", "a key down"),
        new(ReplayEventKind.KeyUp, '-', "KEY", "a key up"),
    ];

    /// <summary>The description of a kind of line.</summary>
    public static ReplayLine Line(ReplayLineKind kind) => Lines[(int)kind];

    /// <summary>The letter a change is written with.</summary>
    internal static char Letter(ReplayEventKind kind) => Letters[(int)kind];

    /// <summary>The change a letter stands for, or null.</summary>
    internal static ReplayChange? Change(char letter)
    {
        for (int i = 0; i < Changes.Count; i++)
        {
            if (Changes[i].letter == letter)
            {
                return Changes[i];
            }
        }

        return null;
    }

    /// <summary>The line a word begins, or null; a line beginning with a digit is a frame line.</summary>
    internal static ReplayLine? Find(string word)
    {
        if (word.Length > 0 && char.IsAsciiDigit(word[0]))
        {
            return Line(ReplayLineKind.Frame);
        }

        for (int i = 0; i < Lines.Count; i++)
        {
            if (Lines[i].word == word && Lines[i].kind != ReplayLineKind.Frame)
            {
                return Lines[i];
            }
        }

        return null;
    }

    // Indexed by the event's kind, so writing a frame looks nothing up.
    private static readonly char[] Letters = BuildLetters();

    internal static void WriteHeader(ReplayText text, ReplayHeader header)
    {
        var b = new StringBuilder();
        Start(b, ReplayLineKind.Version).Append(Version).Append('\n');
        Start(b, ReplayLineKind.Game).Append(header.gameBuild).Append('\n');
        Start(b, ReplayLineKind.Engine).Append(header.engineBuild).Append('\n');
        if (header.platform != null)
        {
            Start(b, ReplayLineKind.Platform).Append(header.platform).Append('\n');
        }

        Start(b, ReplayLineKind.Seed).Append(header.seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Start(b, ReplayLineKind.Screen).Append(header.screenWidth.ToString(CultureInfo.InvariantCulture)).Append('x')
            .Append(header.screenHeight.ToString(CultureInfo.InvariantCulture)).Append('\n');
        Start(b, ReplayLineKind.Player).Append(header.playerAtControls ? '1' : '0').Append('\n');
        Start(b, ReplayLineKind.Started).Append(header.started.Ticks.ToString(CultureInfo.InvariantCulture)).Append(' ')
            .Append(header.started.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        foreach (var file in header.files)
        {
            if (file.content == null)
            {
                Start(b, ReplayLineKind.Absent).Append(file.name);
            }
            else
            {
                Start(b, ReplayLineKind.File).Append(file.name).Append(' ')
                    .Append(file.content.Length.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Convert.ToBase64String(file.content));
            }

            b.Append('\n');
        }

        Start(b, ReplayLineKind.Begin).Append('\n');
        text.Append(b.ToString());
    }

    /// <summary>
    /// Reads a recording file, at most <see cref="MaxFileBytes"/> of it; on failure, says in one
    /// line what is wrong with it (or why it cannot be read) and where.
    /// </summary>
    /// <param name="saveFiles">The save files a session starts from: the only start files a recording may have (and their temporary siblings).</param>
    public static bool TryReadFile(string path, IReadOnlyCollection<string> saveFiles, out ReplayRecording? recording, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        recording = null;
        byte[]? bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            bytes = ReadUpTo(stream, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = "it cannot be read: " + LogText.Safe(e.Message, 200);
            return false;
        }

        if (bytes == null)
        {
            error = "it is larger than " + (MaxFileBytes >> 20) + " MiB, more than any recording the game writes";
            return false;
        }

        // Decoded as a whole-file read would be: a byte order mark an editor added is no content.
        using var text = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return TryRead(text.ReadToEnd(), saveFiles, out recording, out error);
    }

    /// <summary>Reads a recording; on failure, says in one line what is wrong with it and where.</summary>
    /// <param name="saveFiles">The save files a session starts from: the only start files a recording may have (and their temporary siblings).</param>
    public static bool TryRead(string content, IReadOnlyCollection<string> saveFiles, out ReplayRecording? recording, out string? error)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(saveFiles);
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

        var reader = new ReplayReader(lines, saveFiles);
        return reader.Read(out recording, out error);
    }

    /// <summary>
    /// The whole of a stream read from where it stands, or null once it goes past
    /// <paramref name="max"/> bytes: reading stops there, whatever the stream claims its length is
    /// (a device says 0, and /dev/zero never ends).
    /// </summary>
    internal static byte[]? ReadUpTo(Stream stream, int max)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        for (; ; )
        {
            int room = (int)Math.Min(chunk.Length, max + 1L - buffer.Length);
            int read = stream.Read(chunk, 0, room);
            if (read == 0)
            {
                return buffer.ToArray();
            }

            buffer.Write(chunk, 0, read);
            if (buffer.Length > max)
            {
                return null;
            }
        }
    }

    private static char[] BuildLetters()
    {
        var letters = new char[Enum.GetValues<ReplayEventKind>().Length];
        foreach (var change in Changes)
        {
            letters[(int)change.kind] = change.letter;
        }

        return letters;
    }

    // A line's word, and the space before its fields if it has any.
    private static StringBuilder Start(StringBuilder b, ReplayLineKind kind)
    {
        var line = Line(kind);
        b.Append(line.word);
        return line.fieldCount == 0 ? b : b.Append(' ');
    }
}
