/*
 * Runs argument lists through CommandLine.Parse and checks that the result is either a set of
 * options or an error text naming the mistake. No game is started: the tests look only at the
 * returned result and the usage text. Accepted lists are turned into one line by Describe, so a
 * single string comparison also catches an option that was set by accident. The last tests hold
 * the usage text, the parser and the README's options table together, so adding or renaming an
 * option means changing all three along with the cases here.
 */
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Hosting;

namespace Dashvale.Engine.Tests.Hosting;

public class CommandLineTests
{
    // The options that differ from the defaults, in a fixed order, so each case also shows that nothing else was set.
    private static string Describe(GameOptions o)
    {
        // Null means that an option was not given, so defaults add nothing and an empty argument
        // list gives an empty string. The order is that of the checks below, not that of the
        // arguments: "--record x --autoplay" reads "autoplay record=x".
        var parts = new List<string>();
        if (o.headless)
        {
            parts.Add("headless");
        }

        if (o.frames != null)
        {
            parts.Add("frames=" + o.frames);
        }

        if (o.seed != null)
        {
            parts.Add("seed=" + o.seed);
        }

        if (o.dataDir != null)
        {
            parts.Add("dataDir=" + o.dataDir);
        }

        // An empty script is not the same as no script: "--input=" leaves a script with no events
        // and is described as "input=0 events".
        if (o.input != null)
        {
            parts.Add("input=" + o.input.events.Count + " events");
        }

        // Either half is enough to print the pair, so a width set without a height would show up
        // as "720x" and fail the comparison.
        if (o.screenWidth != null || o.screenHeight != null)
        {
            parts.Add("screen=" + o.screenWidth + "x" + o.screenHeight);
        }

        if (o.screenshotPath != null || o.screenshotFrame != null)
        {
            parts.Add("screenshot=" + o.screenshotPath + " at " + o.screenshotFrame + (o.screenshotLastFrame is int last ? " to " + last : string.Empty));
        }

        if (o.autoplay)
        {
            parts.Add("autoplay");
        }

        if (o.recordPath != null)
        {
            parts.Add("record=" + o.recordPath);
        }

        if (o.replayPath != null)
        {
            parts.Add("replay=" + o.replayPath);
        }

        if (o.verbose)
        {
            parts.Add("verbose");
        }

        if (o.help)
        {
            parts.Add("help");
        }

        return string.Join(" ", parts);
    }

    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "--headless" }, "headless")]
    [InlineData(new[] { "--frames", "600" }, "frames=600")]
    [InlineData(new[] { "--frames=600" }, "frames=600")]
    [InlineData(new[] { "--seed", "-42" }, "seed=-42")]
    [InlineData(new[] { "--seed=2147483647" }, "seed=2147483647")]
    [InlineData(new[] { "--data-dir", "/tmp/dash vale" }, "dataDir=/tmp/dash vale")]
    [InlineData(new[] { "--data-dir=/tmp/a=b" }, "dataDir=/tmp/a=b")]
    [InlineData(new[] { "--input", "down@0.5 up@1.25 down@3:225,400" }, "input=3 events")]
    [InlineData(new[] { "--input=" }, "input=0 events")]
    [InlineData(new[] { "--screen", "720x1280" }, "screen=720x1280")]
    [InlineData(new[] { "--screen=100X8192" }, "screen=100x8192")]
    [InlineData(new[] { "--screenshot", "shot.png@60" }, "screenshot=shot.png at 60")]
    [InlineData(new[] { "--screenshot=out/me@home.png@1" }, "screenshot=out/me@home.png at 1")]
    [InlineData(new[] { "--screenshot", "shot.png@300-359" }, "screenshot=shot.png at 300 to 359")]
    [InlineData(new[] { "--screenshot", "shot.png@7-7", "--frames", "7" }, "frames=7 screenshot=shot.png at 7 to 7")]
    [InlineData(new[] { "--autoplay" }, "autoplay")]
    [InlineData(new[] { "--verbose" }, "verbose")]
    [InlineData(new[] { "--record", "runs/a.replay", "--autoplay" }, "autoplay record=runs/a.replay")]
    [InlineData(new[] { "--replay=a.replay", "--headless", "--data-dir", "/tmp/d", "--frames", "60" }, "headless frames=60 dataDir=/tmp/d replay=a.replay")]
    [InlineData(new[] { "--help" }, "help")]

    // Positions may reach the viewport's edges; --screen given later still counts.
    [InlineData(new[] { "--input", "down@1:0,0 up@2:450,800" }, "input=2 events")]
    [InlineData(new[] { "--input", "down@1:0,0 move@1.5:450,800 up@2" }, "input=3 events")]
    [InlineData(new[] { "--input", "down@1:700,1200", "--screen", "720x1280" }, "input=1 events screen=720x1280")]
    [InlineData(new[] { "-h" }, "help")]
    [InlineData(new[] { "--headless", "--frames", "120", "--seed=7", "--screenshot", "s.png@120", "--autoplay" }, "headless frames=120 seed=7 screenshot=s.png at 120 autoplay")]
    public void OptionsAreRead(string[] args, string expected)
    {
        var result = CommandLine.Parse(args);
        // The parser's error text is passed along so that a failing case shows why it was refused.
        Assert.True(result.ok, result.error);
        Assert.Equal(expected, Describe(result.options));
    }

    /// <summary>
    /// The expected text may be just a fragment of the message. Positions are checked against
    /// 450x800 unless --screen gives another size. For a screenshot range it is the last frame that
    /// must fit within --frames, so 20-40 with 30 frames complains about 40. A number too large for
    /// an int is reported as malformed, not as out of range. An empty "--input=" still counts as
    /// given when it meets --autoplay, and a repeat is refused even for a plain flag or when the
    /// two spellings differ.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fast" }, "unknown option '--fast'")]
    [InlineData(new[] { "--fast=1" }, "unknown option '--fast'")]
    [InlineData(new[] { "run" }, "unexpected argument 'run'")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--headless", "--screenshot" }, "--screenshot needs a value: --screenshot FILE@FRAME")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a positive whole number of frames, not 'ten'")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number of frames, not '0'")]
    [InlineData(new[] { "--frames=-5" }, "not '-5'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--seed", "99999999999" }, "not '99999999999'")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--screen", "450" }, "--screen needs WxH, for example 450x800, not '450'")]
    [InlineData(new[] { "--screen", "450x" }, "--screen needs WxH")]
    [InlineData(new[] { "--screen", "99x800" }, "100 to 8192 pixels, not '99x800'")]
    [InlineData(new[] { "--screen", "450x8193" }, "100 to 8192 pixels")]
    [InlineData(new[] { "--screen", "0x0" }, "100 to 8192 pixels, not '0x0'")]
    [InlineData(new[] { "--screen", "450x99999999999" }, "--screen needs WxH")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs FILE@FRAME")]
    [InlineData(new[] { "--screenshot", "@5" }, "--screenshot needs FILE@FRAME")]
    [InlineData(new[] { "--screenshot", "shot.png@" }, "--screenshot needs FILE@FRAME")]
    [InlineData(new[] { "--screenshot", "shot.png@0" }, "--screenshot frame must be a positive whole number")]
    [InlineData(new[] { "--screenshot", "shot.png@60", "--frames", "30" }, "frame 60 comes after the last frame (--frames 30)")]
    [InlineData(new[] { "--screenshot", "shot.png@20-40", "--frames", "30" }, "frame 40 comes after the last frame (--frames 30)")]
    [InlineData(new[] { "--screenshot", "shot.png@9-3" }, "--screenshot frames must be FIRST-LAST")]
    [InlineData(new[] { "--screenshot", "shot.png@0-3" }, "--screenshot frames must be FIRST-LAST")]
    [InlineData(new[] { "--screenshot", "shot.png@3-" }, "--screenshot frames must be FIRST-LAST")]
    [InlineData(new[] { "--input", "down@0.5 tap@1" }, "--input: bad event 'tap@1'")]
    [InlineData(new[] { "--input", "down@-1" }, "--input: bad time in 'down@-1'")]
    [InlineData(new[] { "--input", "down@1:451,400" }, "--input: the position of 'down@1:451,400' is outside the 450x800 viewport")]
    [InlineData(new[] { "--input", "down@1 up@2.5:-0.5,10" }, "the position of 'up@2.5:-0.5,10' is outside")]
    [InlineData(new[] { "--input", "down@1:10,10 move@1.5:10,800.5 up@2" }, "the position of 'move@1.5:10,800.5' is outside the 450x800 viewport")]
    [InlineData(new[] { "--input", "move@1:225,400 move@1" }, "--input: bad event 'move@1': a move needs a position")]
    [InlineData(new[] { "--input", "down@1:300,100", "--screen", "200x200" }, "'down@1:300,100' is outside the 200x200 viewport (X from 0 to 200, Y from 0 to 200)")]
    [InlineData(new[] { "--verbose=1" }, "--verbose takes no value")]
    [InlineData(new[] { "--replay=" }, "--replay needs a file")]
    [InlineData(new[] { "--replay", "a.replay", "--seed", "3" }, "--seed cannot go with --replay: the recording brings its own seed, screen and input")]
    [InlineData(new[] { "--replay", "a.replay", "--input", "down@1" }, "--input cannot go with --replay")]
    [InlineData(new[] { "--autoplay", "--replay", "a.replay" }, "--autoplay cannot go with --replay")]
    [InlineData(new[] { "--replay", "a.replay", "--record", "b.replay" }, "--record cannot go with --replay")]
    [InlineData(new[] { "--autoplay", "--input", "down@1 up@2" }, "--autoplay cannot go with --input")]
    [InlineData(new[] { "--headless", "--input=", "--autoplay" }, "--autoplay cannot go with --input")]
    [InlineData(new[] { "--seed", "1", "--seed=2" }, "--seed is given twice")]
    [InlineData(new[] { "--headless", "--headless" }, "--headless is given twice")]
    public void MistakesAreReportedByName(string[] args, string expected)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.ok);
        // A failed parse hands out no partly filled options, so the caller has to check ok before
        // reading them.
        Assert.Null(result.options);
        Assert.Contains(expected, result.error);
    }

    // The window keeps the terminal for what needs attention; headless runs are read by scripts.
    [Theory]
    [InlineData(new string[0], LogLevel.Warning)]
    [InlineData(new[] { "--autoplay" }, LogLevel.Warning)]
    [InlineData(new[] { "--verbose" }, LogLevel.Info)]
    [InlineData(new[] { "--headless" }, LogLevel.Info)]
    [InlineData(new[] { "--headless", "--verbose" }, LogLevel.Info)]
    public void TerminalGetsEveryLineOnlyHeadlessOrVerbose(string[] args, LogLevel expected)
    {
        // Either flag is enough to lower the level to Info. The argument lists here must all
        // parse, because options is null after an error.
        Assert.Equal(expected, CommandLine.Parse(args).options!.consoleLevel);
    }

    // The usage text and the parser must agree on every option.
    [Theory]
    [InlineData("--headless", null)]
    [InlineData("--frames", "5")]
    [InlineData("--seed", "5")]
    [InlineData("--data-dir", "/tmp")]
    [InlineData("--input", "down@1")]
    [InlineData("--screen", "450x800")]
    [InlineData("--screenshot", "a.png@1")]
    [InlineData("--autoplay", null)]
    [InlineData("--record", "a.replay")]
    [InlineData("--replay", "a.replay")]
    [InlineData("--verbose", null)]
    [InlineData("--help", null)]
    public void UsageListsEveryOptionOnItsOwnLine(string option, string? sample)
    {
        // The space after the name keeps "--screen" from also matching the "--screenshot" line.
        // Exactly one line may start with the option, so one listed twice fails as well as one
        // left out.
        Assert.Single(CommandLine.Usage.Split('\n'), line => line.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
        // A null sample marks an option that takes no value; for the others the value is passed as
        // a separate argument.
        Assert.True(CommandLine.Parse(sample == null ? [option] : [option, sample]).ok);
    }

    // The README's table is where users look first: the same options, with the same values, in the same order as --help.
    [Fact]
    public void ReadmeOptionsTableMatchesUsage()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryFolder.Root(), "README.md"));
        // The line breaks on both sides make this match the whole heading line only, and they
        // require the README to use plain \n line ends.
        int start = readme.IndexOf("\n## Options\n", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no Options section");
        // Searching from start + 1 skips the heading just found. The result is -1 when Options is
        // the last section, and the slice below then runs to the end of the text. Deeper headings
        // such as "### " do not end the section.
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var documented = new List<string>();
        foreach (string line in readme[start..(end < 0 ? readme.Length : end)].Split('\n'))
        {
            // Only rows whose first cell opens with a dash in backticks are options; the table's
            // header and separator rows are passed over.
            if (line.StartsWith("| `-", StringComparison.Ordinal))
            {
                // Drops the three leading characters and cuts at the closing backtick: "|
                // `--frames N` | ..." gives "--frames N".
                documented.Add(line[3..line.IndexOf('`', 3)]);
            }
        }

        var listed = new List<string>();
        foreach (string line in CommandLine.Usage.Split('\n'))
        {
            // Option lines are indented by exactly two spaces, which leaves headings and
            // continuation lines out.
            if (line.StartsWith("  -", StringComparison.Ordinal))
            {
                // The first run of two spaces ends the option and its value, so "  --seed N  text"
                // gives "--seed N". A usage line with a single space before its description would
                // bring that text into the comparison.
                listed.Add(line[2..].Split("  ")[0]);
            }
        }

        // Lists are compared item by item, so a different order fails just like a missing option.
        Assert.Equal(listed, documented);
    }
}
