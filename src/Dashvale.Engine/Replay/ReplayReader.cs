/*
 * Turns the text of a recording, already split into lines, into a ReplayRecording, or into a
 * message saying why it can't be used. Read drives it in two loops, header then body: Fitting
 * sorts a line by its first word and field count, then the branch for that kind parses the fields
 * through the Try helpers and stores them. Header values go into local slots that Set fills once;
 * events, answers, checkpoints and start files gather in the lists. The loops share index, which
 * Damaged also reads to name the line at fault. Index and lists belong to the instance and are not
 * reset, so an instance serves one call of Read.
 */
using System.Globalization;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Input;

namespace Dashvale.Engine.Replay;

/// <summary>
/// Reads the lines of a recording after its first (checked by <see cref="ReplayFormat.TryRead"/>):
/// the header up to <c>begin</c>, then the body up to the end line. Each line's word is looked up
/// in <see cref="ReplayFormat.Lines"/>, which says how many fields follow; every field is
/// checked, and the first line that is wrong names itself; a file that stops early says it was
/// cut short.
/// </summary>
internal sealed class ReplayReader(string[] lines, IReadOnlyCollection<string> saveFiles)
{
    private readonly List<ReplayEvent> events = [];
    private readonly List<ReplayAnswer> answers = [];
    private readonly List<ReplayCheckpoint> checkpoints = [];
    private readonly List<ReplayStartFile> files = [];
    private int index = 1;

    /// <summary>
    /// On success recording is set and error is null; on failure it is the other way round. Entries
    /// already added to the lists when a line fails go no further, since no recording is handed
    /// out.
    /// </summary>
    public bool Read(out ReplayRecording? recording, out string? error)
    {
        recording = null;
        string? game = null, engine = null, platform = null;
        int? seed = null, width = null, height = null;
        DateTime? started = null;
        bool? player = null;

        // Header
        for (; ; index++)
        {
            // A text that ends in a line break splits into a last empty piece, which counts as the
            // end here and not as a damaged line.
            if (index >= lines.Length || (index == lines.Length - 1 && lines[index].Length == 0))
            {
                error = "it is cut short: its header has no 'begin' line";
                return false;
            }

            string line = lines[index].TrimEnd('\r');
            var words = line.Split(' ');
            // Begin is the last kind the header takes, so a body line such as a quit placed here
            // comes back as null and is refused below.
            var kind = Fitting(words, ReplayLineKind.Game, ReplayLineKind.Begin);
            string? refusal = null;
            if (kind == ReplayLineKind.Begin)
            {
                // The break skips the loop's own increment, so the step past 'begin' is made here;
                // without it the body would start on that line and refuse it.
                index++;
                break;
            }

            // Each arm checks first and stores last, because && stops at the first failure. Set
            // also fails on a filled slot, so a second seed line is refused even if it repeats the
            // same number.
            bool ok = kind switch
            {
                ReplayLineKind.Game => words[1].Length > 0 && Set(ref game, words[1]),
                ReplayLineKind.Engine => words[1].Length > 0 && Set(ref engine, words[1]),
                ReplayLineKind.Platform => ReplayPlatform.IsWellFormed(words[1]) && Set(ref platform, words[1]),
                ReplayLineKind.Seed => int.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s) && Set(ref seed, s),
                ReplayLineKind.Screen => TrySize(words[1], out int w, out int h) && Set(ref width, w) && Set(ref height, h),
                ReplayLineKind.Player => words[1] is "0" or "1" && Set(ref player, words[1] == "1"),
                ReplayLineKind.Started => long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out long t) && t <= DateTime.MaxValue.Ticks
                    && Set(ref started, new DateTime(t, DateTimeKind.Local)),
                ReplayLineKind.File => ReadFile(words[1], words[2], words[3], out refusal),
                ReplayLineKind.Absent => Allowed(words[1], null, out refusal) && Add(files, new ReplayStartFile(words[1], null)),
                _ => false,
            };
            // This goes before the check of ok: a start file that was turned down has a reason of
            // its own, while one that merely fails to parse leaves refusal null and is reported as
            // damaged.
            if (refusal != null)
            {
                error = "at line " + (index + 1) + ", its start file " + refusal;
                return false;
            }

            if (!ok)
            {
                error = Damaged(line);
                return false;
            }
        }

        // Height needs no test, as a screen line sets width and height together or fails the read.
        // Platform and player may be missing: platform then stays null and player counts as true.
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
            var kind = Fitting(words, ReplayLineKind.Frame, ReplayLineKind.Open);
            if (kind is ReplayLineKind.End or ReplayLineKind.Cut or ReplayLineKind.Open)
            {
                // The count may exceed the last frame line, because frames without changes have no
                // line: after frame 118 an end of 120 is accepted, one of 117 is not.
                if (!TryFrame(words[1], out int count) || count < lastFrame)
                {
                    error = Damaged(line);
                    return false;
                }

                // Only the empty piece left by a final line break may follow. With 10 lines and
                // the end line at index 8, index + 2 is 10 and lines[9] must be empty.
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
                        platform = platform,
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
                    cut = kind == ReplayLineKind.Cut,
                    open = kind == ReplayLineKind.Open,
                    lastRunStart = runStart,
                    lastRunOver = runOver,
                };
                error = null;
                return true;
            }

            bool ok;
            switch (kind)
            {
                case ReplayLineKind.Frame:
                    // A frame line opens with its number, hence words[0] and not words[1]. Numbers
                    // must rise strictly from above 0, with gaps allowed, and no frame may follow
                    // a quit.
                    ok = TryFrame(words[0], out int frame) && frame > lastFrame && !quit && ReadFrame(frame, words);
                    lastFrame = ok ? frame : lastFrame;
                    break;
                case ReplayLineKind.Pause or ReplayLineKind.Resume:
                    // The recorder writes a pause between frames under the number of the next one,
                    // so the number must be above the last frame line, not equal to it.
                    ok = TryFrame(words[1], out int f) && f > lastFrame && !quit
                        && Add(events, new ReplayEvent(f, kind == ReplayLineKind.Pause ? ReplayEventKind.Pause : ReplayEventKind.Resume));
                    break;
                case ReplayLineKind.Now or ReplayLineKind.Net or ReplayLineKind.Url:
                    // A clock answer is held to the ticks a DateTime can carry; network and
                    // browser answers may be any long, negatives included.
                    ok = long.TryParse(words[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v)
                        && (kind != ReplayLineKind.Now || (v >= 0 && v <= DateTime.MaxValue.Ticks))
                        && Add(answers, new ReplayAnswer(kind switch { ReplayLineKind.Now => ReplayAnswerKind.Now, ReplayLineKind.Net => ReplayAnswerKind.Network, _ => ReplayAnswerKind.OpenUrl }, v));
                    break;
                case ReplayLineKind.Mark:
                    // A mark is written while its frame runs, after that frame's input line, so an
                    // equal number is valid. It also clears runOver: with marks at 10 and 60 and
                    // an over at 50, the result is start 60 and over 0.
                    ok = TryFrame(words[1], out int m) && m >= lastFrame;
                    (runStart, runOver) = ok ? (m, 0) : (runStart, runOver);
                    break;
                case ReplayLineKind.Over:
                    ok = TryFrame(words[1], out int o) && o >= lastFrame;
                    runOver = ok ? o : runOver;
                    break;
                case ReplayLineKind.Checkpoint:
                    ok = ReadCheckpoint(words, lastFrame);
                    break;
                case ReplayLineKind.Quit:
                    // A second quit is refused. Checkpoints are still accepted after it, which the
                    // closing one needs.
                    ok = !quit;
                    quit = true;
                    break;
                default:
                    ok = false;
                    break;
            }

            if (!ok)
            {
                error = Damaged(line);
                return false;
            }
        }

        // Reached when the lines run out, each of them valid, before an end, cut or open line
        // returned from inside the loop.
        error = "it is cut short: it stops after frame " + lastFrame + " without its end line";
        return false;
    }

    // The kind of line the words make, if it is one of the kinds from first to last and has the
    // number of fields the table gives it; otherwise null.
    private static ReplayLineKind? Fitting(string[] words, ReplayLineKind first, ReplayLineKind last)
    {
        var line = ReplayFormat.Find(words[0]);
        // The comparison goes by the numeric order of ReplayLineKind, so moving or inserting a
        // member there changes which lines the header and the body accept.
        if (line == null || line.kind < first || line.kind > last)
        {
            return null;
        }

        // A negative count means a variable number of fields, at least one. Otherwise the match is
        // exact: 3 fields need 4 words, counting the line's own. Callers index words without
        // further checks and rely on this.
        bool fits = line.fieldCount < 0 ? words.Length >= 2 : words.Length == line.fieldCount + 1;
        return fits ? line.kind : null;
    }

    /// <summary>
    /// Each word after the number is one change: its first character picks the kind, the rest is
    /// the value. Split keeps empty words, so a doubled space fails here. A value that doesn't suit
    /// its kind misses its guard and falls to default.
    /// </summary>
    private bool ReadFrame(int frame, string[] words)
    {
        for (int i = 1; i < words.Length; i++)
        {
            string w = words[i];
            var change = w.Length == 0 ? null : ReplayFormat.Change(w[0]);
            if (change == null)
            {
                return false;
            }

            string rest = w[1..];
            var kind = change.kind;
            switch (kind)
            {
                // The step travels as the raw bits of the float, which gives back the very same
                // value: 3F800000 becomes 1.
                case ReplayEventKind.Step when rest.Length == 8 && uint.TryParse(rest, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits):
                    events.Add(new ReplayEvent(frame, kind, BitConverter.UInt32BitsToSingle(bits)));
                    break;
                case ReplayEventKind.PointerPosition or ReplayEventKind.Scroll when TryPair(rest, out float x, out float y):
                    events.Add(new ReplayEvent(frame, kind, x, y));
                    break;
                case ReplayEventKind.PointerDown or ReplayEventKind.PointerUp when rest.Length == 0:
                    events.Add(new ReplayEvent(frame, kind));
                    break;
                case ReplayEventKind.KeyDown or ReplayEventKind.KeyUp when TryKey(rest, out var key):
                    events.Add(new ReplayEvent(frame, kind, key: key));
                    break;
                default:
                    return false;
            }
        }

        return true;
    }

    private bool ReadCheckpoint(string[] words, int lastFrame)
    {
        if (!TryFrame(words[1], out int frame) || frame < lastFrame
            || !int.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
            || !TryHash(words[3], out ulong log) || !TryHash(words[4], out ulong clock) || !TryHash(words[5], out ulong bodies)
            || !TryHash(words[6], out ulong game) || !TryHash(words[7], out ulong random))
        {
            return false;
        }

        // Neither frame nor log line count may go down, but both may repeat: a session of 120
        // frames has a regular checkpoint at 120 and then the closing one, also at 120.
        if (checkpoints.Count > 0 && (frame < checkpoints[^1].frame || count < checkpoints[^1].lines))
        {
            return false;
        }

        checkpoints.Add(new ReplayCheckpoint(frame, count, log, new ReplayState(clock, bodies, game, random)));
        return true;
    }

    private bool ReadFile(string name, string sizeText, string base64, out string? refusal)
    {
        refusal = null;
        if (!long.TryParse(sizeText, NumberStyles.None, CultureInfo.InvariantCulture, out long size) || !Allowed(name, size, out refusal))
        {
            return false;
        }

        // The size is checked against the cap first: no more than that is ever decoded.
        if (base64.Length != (size + 2) / 3 * 4)
        {
            // Base64 writes 4 characters for each group of up to 3 bytes: 4 bytes give (4 + 2) / 3
            // * 4 = 8, and 0 bytes give 0.
            return false;
        }

        byte[] content;
        try
        {
            content = Convert.FromBase64String(base64);
        }
        catch (FormatException)
        {
            return false;
        }

        // The length test above can't tell sizes within a group apart, since 8 characters may hold
        // 4, 5 or 6 bytes, so the decoded length is compared too.
        return content.Length == size && Add(files, new ReplayStartFile(name, content));
    }

    // A start file lands in the replay's data folder: only a save file, and not a huge one.
    private bool Allowed(string name, long? size, out string? refusal)
    {
        // The files accepted so far are passed along, so this has to run before the new one is
        // added. An absent file has no size and passes null.
        refusal = ReplayHeader.StartFileProblem(name, size, saveFiles, files);
        return refusal == null;
    }

    /// <summary>
    /// Returns true so that it can close a chain of &amp;&amp; checks and add the item only when
    /// they all passed.
    /// </summary>
    private static bool Add<T>(List<T> list, T item)
    {
        list.Add(item);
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

    /// <summary>
    /// NumberStyles.None takes digits only, so a sign or a space fails, as does a number too large
    /// for an int.
    /// </summary>
    private static bool TryFrame(string text, out int frame) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out frame) && frame >= 0;

    private static bool TryHash(string text, out ulong hash)
    {
        hash = 0;
        return text.Length == 16 && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out hash);
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers: the digit test turns away text such as "65", and
    /// IsDefined a value that has no name.
    /// </summary>
    private static bool TryKey(string text, out KeyCode key) =>
        Enum.TryParse(text, ignoreCase: false, out key) && key != KeyCode.None && Enum.IsDefined(key) && text.Length > 0 && !char.IsAsciiDigit(text[0]);

    /// <summary>
    /// For "1280x720" the x is at 4, giving 1280 and 720. A missing side or a second x fails to
    /// parse, and the limits themselves are allowed.
    /// </summary>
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

    /// <summary>
    /// Splits at the first comma: "12.5,-3" gives 12.5 and -3. Float parsing lets NaN and infinity
    /// through, hence the finite test.
    /// </summary>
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
