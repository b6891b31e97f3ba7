/*
 * Sends text with line breaks and control characters through Debug, through exceptions the runtime
 * catches, and straight into the sinks, then reads back what was written. One file sink, one
 * console sink over a string writer and one digest are shared by a test's steps; Listen registers
 * them with the static Debug and Dispose takes them off again. Lines does the common checking, and
 * FileLines closes the file before reading it, so it comes after a test's last write.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Replay;
using Dashvale.Engine.Scene;
using Dashvale.Engine.Tweening;

namespace Dashvale.Engine.Tests.Log;

/// <summary>
/// Outside text with line breaks in it, through every way a line reaches the log: each entry
/// stays one line in the file and on the terminal, and a replay's hash takes the line as written.
/// </summary>
public sealed class ForgedLineTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dashvale-forged-" + Guid.NewGuid().ToString("N"));
    private readonly FileLogSink file;
    /// <summary>
    /// A fixed "\n" keeps the platform's line ending out of the text that Lines splits and compares
    /// with the file.
    /// </summary>
    private readonly StringWriter terminal = new() { NewLine = "\n" };
    private readonly ConsoleLogSink console;
    private readonly LogDigest digest = new();

    public ForgedLineTests()
    {
        Directory.CreateDirectory(folder);
        file = new FileLogSink(LogPath);
        console = new ConsoleLogSink(LogLevel.Info, terminal);
    }

    /// <summary>
    /// Debug is static, so sinks left on it would receive other tests' lines. The file is closed
    /// before its folder goes, as Windows refuses to delete an open file. FileLines may have
    /// disposed the sink already, so disposing it twice has to work.
    /// </summary>
    public void Dispose()
    {
        Debug.RemoveSink(file);
        Debug.RemoveSink(console);
        Debug.RemoveSink(digest);
        file.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string LogPath => Path.Combine(folder, "Player.log");

    public static TheoryData<string> Breaks => ["\n", "\r\n", "\r", "\u0085", "\u2028", "\u2029", "\u000b", "\u000c", "\u001b[2K\r", "\0"];

    /// <summary>
    /// The tail looks like a genuine error entry, so a break let through would give a line that
    /// passes the level pattern; the entry count and the FORGED check in Lines catch it.
    /// </summary>
    private static string Outside(string lineBreak) => "skin_x" + lineBreak + "error: FORGED LINE";

    private void Listen()
    {
        Debug.AddSink(file);
        Debug.AddSink(console);
        Debug.AddSink(digest);
    }

    /// <summary>The written lines: as many as entries, each "level: text", with nothing in them that breaks or steers a line.</summary>
    private static string[] Lines(string written, int entries)
    {
        Assert.EndsWith("\n", written, StringComparison.Ordinal);
        // The final newline is cut first, since "a\nb\n" would otherwise split into three pieces
        // for two entries.
        string[] lines = written[..^1].Split('\n');
        Assert.Equal(entries, lines.Length);
        foreach (string line in lines)
        {
            Assert.Matches("^(info|warning|error): ", line);
            Assert.DoesNotContain(line, LogText.IsUnsafe);
            // The added "\n" lets the search match only at the start of the line; the same words
            // further along are allowed.
            Assert.DoesNotContain("\nerror: FORGED", "\n" + line, StringComparison.Ordinal);
        }

        return lines;
    }

    private string[] FileLines(int entries)
    {
        file.Dispose();
        return Lines(File.ReadAllText(LogPath), entries);
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void TheThreeLevels_WriteOneLineEach(string lineBreak)
    {
        Listen();
        Debug.Log("Skin not found: Skins/" + Outside(lineBreak));
        Debug.LogWarning(Outside(lineBreak));
        Debug.LogError(new InvalidDataException(Outside(lineBreak)).Message);

        string[] lines = FileLines(3);
        Assert.Equal(lines, Lines(terminal.ToString(), 3));
        Assert.StartsWith("info: Skin not found: Skins/skin_x\\", lines[0], StringComparison.Ordinal);

        // The replay's hash took the lines the file holds, not the text as it was given.
        var written = new LogDigest();
        // Rebuilds the digest from the file. Cutting at the first ": " keeps later ones in the
        // text: "info: Skin not found: Skins/" gives Info and "Skin not found: Skins/".
        foreach (string line in lines)
        {
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            var level = line[..colon] switch { "info" => LogLevel.Info, "warning" => LogLevel.Warning, _ => LogLevel.Error };
            written.Write(level, line[(colon + 2)..]);
        }

        Assert.Equal((written.value, 3), (digest.value, digest.lines));
    }

    private sealed class Thrower : Component
    {
        public string message = "";

        protected override void Update() => throw new InvalidOperationException(message);
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ExceptionsTheRuntimeLogs_WriteOneLineEach(string lineBreak)
    {
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = folder });
        Listen();
        var thrower = new GameObject("thrower").AddComponent<Thrower>();
        thrower.message = Outside(lineBreak);
        var mover = new GameObject("mover");
        Tween.MoveTo(mover, Vector3.One, 0.01f, onComplete: () => throw new IOException(Outside(lineBreak)));

        // Update throws in each of the three steps and the tween completes once, which makes the
        // four lines expected below. A throwing component therefore keeps being updated.
        host.Step(3);

        string[] lines = FileLines(4);
        Assert.Contains(lines, l => l.StartsWith("error: InvalidOperationException in Update of Thrower: skin_x\\", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("error: IOException in the tween completion on mover: skin_x\\", StringComparison.Ordinal));
        Assert.Equal(host.log.Entries.Select(e => e.ToString()), lines);
    }

    [Theory]
    [MemberData(nameof(Breaks))]
    public void SinksWrittenToDirectly_WriteOneLineEach(string lineBreak)
    {
        // Listen is not called here, so the sinks must give one clean line without Debug's help.
        file.Write(LogLevel.Warning, Outside(lineBreak));
        console.Write(LogLevel.Warning, Outside(lineBreak));

        Assert.Equal(FileLines(1), Lines(terminal.ToString(), 1));
    }

    /// <summary>The game's own lines hold no control character: they are written as given, not copied.</summary>
    [Fact]
    public void TextWithoutControlCharacters_IsLeftAsItIs()
    {
        // The \\n here is a backslash and a letter, not a break. Assert.Same demands the same
        // string instance back.
        string own = "Handling GameState change to: Gameplay \\n ; é ✓ 🎮";
        Assert.Same(own, LogText.Escape(own));
        // Escaping twice must equal escaping once, so the backslashes it adds are not escaped
        // again.
        Assert.Equal(LogText.Escape(Outside("\n")), LogText.Escape(LogText.Escape(Outside("\n"))));
    }
}
