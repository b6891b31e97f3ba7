using System.Globalization;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Reads the executable's options. Values go as <c>--opt value</c> or <c>--opt=value</c>; a
/// following word that starts with <c>--</c> is never taken as a value. Mistakes (an unknown
/// option, a missing or bad value, an option given twice) come back as an error message, not
/// an exception: a script that repeats an option most likely has a typo, so there is no
/// "last one wins".
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive; ApplyScreen enforces them, and the usage text and the error
    /// message print them.
    /// </summary>
    public const int MinScreenSide = 100;
    public const int MaxScreenSide = 8192;

    /// <summary>The viewport without --screen.</summary>
    public const int DefaultScreenWidth = 450;

    public const int DefaultScreenHeight = 800;

    /// <summary>The data folder's copy of the last session's recording.</summary>
    public const string LastSessionFile = "LastSession.replay";

    /// <summary>The exit code of a recording that is refused or a replay that diverges.</summary>
    public const int ReplayRefusedExitCode = 4;

    // Every option once, in the order the usage lists them: its name, the value it takes (null
    // for a switch) and its help, so that the parser and the usage cannot disagree. A help line
    // break continues under the text column.
    private static readonly (string name, string? value, string help)[] Options =
    [
        ("--headless", null, "no window and no sound; each frame is 1/60 s of game time, run as fast as possible"),
        ("--frames", "N", "quit after N frames, as closing the window would (progress is saved)"),
        ("--seed", "N", "seed every random draw"),
        ("--data-dir", "DIR", "the persistent data folder (default: %APPDATA%\\Dashvale on Windows, ~/Library/Application Support/Dashvale\non macOS, elsewhere $XDG_DATA_HOME/dashvale, else ~/.local/share/dashvale)"),
        ("--input", "SCRIPT", "scripted pointer, e.g. \"down@0.5 up@1.25 down@3:225,400 move@3.1:300,400\": seconds of game time, X,Y in viewport pixels from the bottom-left, inside the viewport; a press without X,Y is at the centre, a release stays put, a move needs X,Y and carries the pointer pressed or not (a drag is down, moves, up)"),
        ("--screen", "WxH", "the viewport's size in pixels, each side " + MinScreenSide + " to " + MaxScreenSide + " (default: " + DefaultScreenWidth + "x" + DefaultScreenHeight + ")"),
        ("--screenshot", "FILE@FRAME", "save what frame FRAME (the first is 1) drew, as PNG; FILE@FIRST-LAST saves each of\nthose frames, numbered: shot.png@300-359 writes shot-00300.png to shot-00359.png"),
        ("--autoplay", null, "let the game play itself (not with --input)"),
        ("--record", "FILE", "also write this session's recording to FILE when the game ends (the data folder always keeps the last one, " + LastSessionFile + ");\nFILE may not be one of the files the game keeps in its data folder"),
        ("--replay", "FILE", "play a recording back (its frames, input and start files), in the window or with --headless;\nits saves go to the folder of a given --data-dir, else to a fresh temporary one; exits with " + ReplayRefusedExitCode + " when the\nrecording is refused or the replay parts from it"),
        ("--verbose", null, "in the window, print every log line as headless runs do (by default only warnings and errors; Player.log in the data folder always gets every line)"),
        ("--help", null, "show these options (also -h)"),
    ];

    // Built when first shown: a launch that parses cleanly never needs it.
    public static string Usage => usage ??= BuildUsage();

    /// <summary>
    /// Null until Usage is first read, then kept.
    /// </summary>
    private static string? usage;

    public static CommandLineResult Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new GameOptions();
        var seen = new bool[Options.Length];
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (arg is "-h")
            {
                arg = "--help";
            }

            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                return CommandLineResult.Failure("unexpected argument '" + arg + "' (options start with --)");
            }

            int eq = arg.IndexOf('=');
            string name = eq < 0 ? arg : arg[..eq];
            string? value = eq < 0 ? null : arg[(eq + 1)..];
            int index = IndexOf(name);
            if (index < 0)
            {
                return CommandLineResult.Failure("unknown option '" + name + "'");
            }

            if (seen[index])
            {
                return CommandLineResult.Failure(name + " is given twice");
            }

            seen[index] = true;
            if (Options[index].value is not string valueName)
            {
                if (value != null)
                {
                    return CommandLineResult.Failure(name + " takes no value");
                }

                options = name switch
                {
                    "--headless" => options with { headless = true },
                    "--autoplay" => options with { autoplay = true },
                    "--verbose" => options with { verbose = true },
                    _ => options with { help = true },
                };
                continue;
            }

            if (value == null)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return CommandLineResult.Failure(name + " needs a value: " + name + " " + valueName);
                }

                value = args[++i];
            }

            string? error = Apply(name, value, ref options);
            if (error != null)
            {
                return CommandLineResult.Failure(error);
            }
        }

        if (options.frames is int last && options.screenshotFrame is int shot && shot > last)
        {
            return CommandLineResult.Failure("--screenshot frame " + shot + " comes after the last frame (--frames " + last + ")");
        }

        if (options.frames is int end && options.screenshotLastFrame is int lastShot && lastShot > end)
        {
            return CommandLineResult.Failure("--screenshot frame " + lastShot + " comes after the last frame (--frames " + end + ")");
        }

        // A replay brings its own seed, viewport and input.
        if (options.replayPath != null)
        {
            string? clash = options.seed != null ? "--seed" : options.screenWidth != null ? "--screen" : options.input != null ? "--input"
                : options.autoplay ? "--autoplay" : options.recordPath != null ? "--record" : null;
            if (clash != null)
            {
                return CommandLineResult.Failure(clash + " cannot go with --replay: the recording brings its own seed, screen and input");
            }
        }

        // The pointer has one driver: the attract mode and a script would press and release it against each other.
        if (options.autoplay && options.input != null)
        {
            return CommandLineResult.Failure("--autoplay cannot go with --input: the game either plays itself or follows the script");
        }

        // Checked once everything is read: --screen may come after --input.
        if (options.input != null)
        {
            int width = options.screenWidth ?? DefaultScreenWidth;
            int height = options.screenHeight ?? DefaultScreenHeight;
            if (options.input.FirstOutside(width, height) is InputScriptEvent outside)
            {
                return CommandLineResult.Failure(
                    "--input: the position of '" + InputScript.Format(outside) + "' is outside the " + width + "x" + height
                    + " viewport (X from 0 to " + width + ", Y from 0 to " + height + ")");
            }
        }

        return CommandLineResult.Success(options);
    }

    /// <summary>
    /// Exact, case-sensitive match giving the row in Options, or -1 when there is none.
    /// </summary>
    private static int IndexOf(string name)
    {
        for (int i = 0; i < Options.Length; i++)
        {
            if (Options[i].name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private static string BuildUsage()
    {
        // Help starts 27 characters in: two spaces, then the head padded to 25. The longest head,
        // "--screenshot FILE@FRAME", has 23; one of 25 or more would run into its help, as padding
        // never cuts.
        const int column = 25;
        var text = new System.Text.StringBuilder("Usage: dashvale [options]\n");
        foreach (var (name, value, help) in Options)
        {
            string head = value == null ? name : name + " " + value;
            text.Append("  ").Append(head.PadRight(column)).Append(help.Replace("\n", "\n" + new string(' ', column + 2), StringComparison.Ordinal)).Append('\n');
        }

        return text.Append("Values may also be written --option=value.").ToString();
    }

    // Returns the error, or null with the option applied.
    private static string? Apply(string name, string value, ref GameOptions options)
    {
        switch (name)
        {
            case "--frames":
                if (!TryCount(value, out int frames))
                {
                    return "--frames needs a positive whole number of frames, not '" + value + "'";
                }

                options = options with { frames = frames };
                return null;

            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    return "--seed needs a whole number from " + int.MinValue + " to " + int.MaxValue + ", not '" + value + "'";
                }

                options = options with { seed = seed };
                return null;

            case "--data-dir":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return "--data-dir needs a folder, not an empty name";
                }

                options = options with { dataDir = value };
                return null;

            case "--input":
                // An empty script is allowed: it keeps the pointer up and the real mouse out.
                if (!InputScript.TryParse(value, out var script, out string? scriptError))
                {
                    return "--input: " + scriptError;
                }

                options = options with { input = script };
                return null;

            case "--screen":
                return ApplyScreen(value, ref options);

            case "--record" or "--replay":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return name + " needs a file, not an empty name";
                }

                options = name == "--record" ? options with { recordPath = value } : options with { replayPath = value };
                return null;

            default:
                return ApplyScreenshot(value, ref options);
        }
    }

    private static string? ApplyScreen(string value, ref GameOptions options)
    {
        // Cuts at the first x of either case. In "100x200x300" the rest, "200x300", is not all
        // digits, so it is refused as malformed.
        int x = value.IndexOfAny(['x', 'X']);
        if (x < 0 || !TryDigits(value[..x], out int width) || !TryDigits(value[(x + 1)..], out int height))
        {
            return "--screen needs WxH, for example 450x800, not '" + value + "'";
        }

        if (width < MinScreenSide || width > MaxScreenSide || height < MinScreenSide || height > MaxScreenSide)
        {
            return "--screen sides must each be " + MinScreenSide + " to " + MaxScreenSide + " pixels, not '" + value + "'";
        }

        options = options with { screenWidth = width, screenHeight = height };
        return null;
    }

    private static string? ApplyScreenshot(string value, ref GameOptions options)
    {
        // The file name may hold an at sign itself; the frame follows the last one.
        int at = value.LastIndexOf('@');
        if (at <= 0 || at == value.Length - 1)
        {
            return "--screenshot needs FILE@FRAME, for example shot.png@60, not '" + value + "'";
        }

        string frames = value[(at + 1)..];
        // Searched only after the at sign, so dashes in the file name do not make a range.
        int dash = frames.IndexOf('-');
        if (dash < 0)
        {
            if (!TryCount(frames, out int frame))
            {
                return "--screenshot frame must be a positive whole number (the first frame is 1), not '" + frames + "'";
            }

            options = options with { screenshotPath = value[..at], screenshotFrame = frame };
            return null;
        }

        // "-5" has its dash at 0, which leaves an empty first number and fails here. Equal ends,
        // as in "5-5", are allowed.
        if (!TryCount(frames[..dash], out int first) || !TryCount(frames[(dash + 1)..], out int lastFrame) || lastFrame < first)
        {
            return "--screenshot frames must be FIRST-LAST, positive whole numbers with FIRST no later than LAST, not '" + frames + "'";
        }

        // A range sets screenshotLastFrame even when it covers one frame; the single form leaves
        // it unset.
        options = options with { screenshotPath = value[..at], screenshotFrame = first, screenshotLastFrame = lastFrame };
        return null;
    }

    // Digits only, zero allowed, so that 0x0 is told it is out of range rather than malformed.
    private static bool TryDigits(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    // Digits only, at least 1.
    private static bool TryCount(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
