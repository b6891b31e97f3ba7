using System.Globalization;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;

namespace Dashvale.Engine.Replay;

/// <summary>
/// Reads the lines of a recording after its first (checked by <see cref="ReplayFormat.TryRead"/>):
/// the header up to <c>begin</c>, then the body up to the end line. Every line is checked, and the
/// first that is wrong names itself; a file that stops early says it was cut short.
/// </summary>
internal sealed class ReplayReader(string[] lines)
{
    private readonly List<ReplayEvent> events = [];
    private readonly List<ReplayAnswer> answers = [];
    private readonly List<ReplayCheckpoint> checkpoints = [];
    private readonly List<ReplayStartFile> files = [];
    private int index = 1;

    public bool Read(out ReplayRecording? recording, out string? error)
    {
        recording = null;
        string? game = null, engine = null;
        int? seed = null, width = null, height = null;
        DateTime? started = null;
        bool? player = null;

        // Header
        for (; ; index++)
        {
            if (index >= lines.Length || (index == lines.Length - 1 && lines[index].Length == 0))
            {
                error = "it is cut short: its header has no 'begin' line";
                return false;
            }

            string line = lines[index].TrimEnd('\r');
            if (line == "begin")
            {
                index++;
                break;
            }

            var words = line.Split(' ');
            bool ok = words[0] switch
            {
                "game" when words.Length == 2 && words[1].Length > 0 => Set(ref game, words[1]),
                "engine" when words.Length == 2 && words[1].Length > 0 => Set(ref engine, words[1]),
                "seed" when words.Length == 2 && int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) => Set(ref seed, s),
                "screen" when words.Length == 2 && TrySize(words[1], out int w, out int h) => Set(ref width, w) && Set(ref height, h),
                "started" when words.Length >= 2 && long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out long t) && t <= DateTime.MaxValue.Ticks => Set(ref started, new DateTime(t, DateTimeKind.Local)),
                "player" when words.Length == 2 && words[1] is "0" or "1" => Set(ref player, words[1] == "1"),
                "file" => ReadFile(words),
                _ => false,
            };
            if (!ok)
            {
                error = Damaged(line);
                return false;
            }
        }

        if (game == null || engine == null || seed == null || width == null || started == null)
        {
            error = "its header is incomplete (it needs game, engine, seed, screen and started)";
            return false;
        }

        // Body
        int lastFrame = 0, runStart = 0, runOver = 0;
        bool quit = false;
        for (; index < lines.Length; index++)
        {
            string line = lines[index].TrimEnd('\r');
            if (line.Length == 0 && index == lines.Length - 1)
            {
                break;
            }

            var words = line.Split(' ');
            string head = words[0];
            if (head is "end" or "cut")
            {
                if (words.Length != 2 || !TryFrame(words[1], out int count) || count < lastFrame)
                {
                    error = Damaged(line);
                    return false;
                }

                if (index + 1 < lines.Length && !(index + 2 == lines.Length && lines[index + 1].Length == 0))
                {
                    error = "it is damaged: there is more after its end line (line " + (index + 2) + ")";
                    return false;
                }

                recording = new ReplayRecording
                {
                    header = new ReplayHeader
                    {
                        gameBuild = game,
                        engineBuild = engine,
                        seed = seed.Value,
                        screenWidth = width.Value,
                        screenHeight = height!.Value,
                        started = started.Value,
                        playerAtControls = player ?? true,
                        files = files,
                    },
                    events = events,
                    answers = answers,
                    checkpoints = checkpoints,
                    frameCount = count,
                    quit = quit,
                    cut = head == "cut",
                    lastRunStart = runStart,
                    lastRunOver = runOver,
                };
                error = null;
                return true;
            }

            bool ok;
            if (head.Length > 0 && char.IsAsciiDigit(head[0]))
            {
                ok = TryFrame(head, out int frame) && frame > lastFrame && !quit && ReadFrame(frame, words);
                lastFrame = ok ? frame : lastFrame;
            }
            else
            {
                ok = head switch
                {
                    "pause" or "resume" when words.Length == 2 && TryFrame(words[1], out int f) && f > lastFrame && !quit
                        => Add(new ReplayEvent(f, head == "pause" ? ReplayEventKind.Pause : ReplayEventKind.Resume)),
                    "now" or "net" or "url" when words.Length == 2 && long.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
                        && (head != "now" || (v >= 0 && v <= DateTime.MaxValue.Ticks))
                        => AddAnswer(head, v),
                    "mark" when words.Length == 2 && TryFrame(words[1], out int m) && m >= lastFrame => Set(ref runStart, m) && Set(ref runOver, 0),
                    "over" when words.Length == 2 && TryFrame(words[1], out int o) && o >= lastFrame => Set(ref runOver, o),
                    "c" when words.Length == 4 && TryFrame(words[1], out int cf) && cf >= lastFrame
                        && int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
                        && words[3].Length == 16 && ulong.TryParse(words[3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash)
                        => AddCheckpoint(new ReplayCheckpoint(cf, count, hash)),
                    "quit" when words.Length == 1 && !quit => quit = true,
                    _ => false,
                };
            }

            if (!ok)
            {
                error = Damaged(line);
                return false;
            }
        }

        error = "it is cut short: it stops after frame " + lastFrame + " without its end line";
        return false;
    }

    private bool ReadFrame(int frame, string[] words)
    {
        for (int i = 1; i < words.Length; i++)
        {
            string w = words[i];
            if (w.Length == 0)
            {
                return false;
            }

            string rest = w[1..];
            switch (w[0])
            {
                case 't' when rest.Length == 8 && uint.TryParse(rest, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits):
                    events.Add(new ReplayEvent(frame, ReplayEventKind.Step, BitConverter.UInt32BitsToSingle(bits)));
                    break;
                case 'p' when TryPair(rest, out float x, out float y):
                    events.Add(new ReplayEvent(frame, ReplayEventKind.PointerPosition, x, y));
                    break;
                case 's' when TryPair(rest, out float sx, out float sy):
                    events.Add(new ReplayEvent(frame, ReplayEventKind.Scroll, sx, sy));
                    break;
                case 'd' when rest.Length == 0:
                    events.Add(new ReplayEvent(frame, ReplayEventKind.PointerDown));
                    break;
                case 'u' when rest.Length == 0:
                    events.Add(new ReplayEvent(frame, ReplayEventKind.PointerUp));
                    break;
                case '+' or '-' when Enum.TryParse(rest, ignoreCase: false, out KeyCode key) && key != KeyCode.None && Enum.IsDefined(key) && !char.IsAsciiDigit(rest[0]):
                    events.Add(new ReplayEvent(frame, w[0] == '+' ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, key: key));
                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    private bool ReadFile(string[] words)
    {
        if (words.Length < 3 || !IsPlainName(words[1]))
        {
            return false;
        }

        if (words.Length == 3 && words[2] == "none")
        {
            files.Add(new ReplayStartFile(words[1], null));
            return true;
        }

        if (words.Length != 4 || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int size))
        {
            return false;
        }

        byte[] content;
        try
        {
            content = Convert.FromBase64String(words[3]);
        }
        catch (FormatException)
        {
            return false;
        }

        if (content.Length != size)
        {
            return false;
        }

        files.Add(new ReplayStartFile(words[1], content));
        return true;
    }

    // A start file lands in the replay's data folder: a name, never a path out of it.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.Length <= 64 && name[0] != '.' && name.IndexOfAny(['/', '\\', ':']) < 0;

    private bool Add(ReplayEvent e)
    {
        events.Add(e);
        return true;
    }

    private bool AddAnswer(string head, long value)
    {
        answers.Add(new ReplayAnswer(head switch { "now" => ReplayAnswerKind.Now, "net" => ReplayAnswerKind.Network, _ => ReplayAnswerKind.OpenUrl }, value));
        return true;
    }

    private bool AddCheckpoint(ReplayCheckpoint c)
    {
        if (checkpoints.Count > 0 && (c.frame < checkpoints[^1].frame || c.lines < checkpoints[^1].lines))
        {
            return false;
        }

        checkpoints.Add(c);
        return true;
    }

    // The text's last piece has no line break after it: a file whose writing stopped there.
    private string Damaged(string line) => index == lines.Length - 1
        ? "it is cut short: it stops in the middle of line " + (index + 1) + " ('" + LogText.Safe(line, 60) + "')"
        : "it is damaged at line " + (index + 1) + ": '" + LogText.Safe(line, 60) + "'";

    private static bool Set<T>(ref T? slot, T value)
        where T : struct
    {
        if (slot != null)
        {
            return false;
        }

        slot = value;
        return true;
    }

    private static bool Set(ref string? slot, string value)
    {
        if (slot != null)
        {
            return false;
        }

        slot = value;
        return true;
    }

    private static bool Set(ref int slot, int value)
    {
        slot = value;
        return true;
    }

    private static bool TryFrame(string text, out int frame) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 0;

    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x');
        return x > 0
            && int.TryParse(text[..x], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= CommandLine.MinScreenSide && height >= CommandLine.MinScreenSide
            && width <= CommandLine.MaxScreenSide && height <= CommandLine.MaxScreenSide;
    }

    private static bool TryPair(string text, out float x, out float y)
    {
        x = y = 0f;
        int comma = text.IndexOf(',');
        return comma > 0
            && float.TryParse(text[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out x)
            && float.TryParse(text[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out y)
            && float.IsFinite(x) && float.IsFinite(y);
    }
}
