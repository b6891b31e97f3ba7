using System.Globalization;

namespace Dashvale.Server.Replays;

/// <summary>
/// What a replay found: the session's seed and the score of each run that reached a game over,
/// or why the recording was refused. Read from the worker's answer, one line each: <c>seed N</c>,
/// <c>run SCORE</c> per run, then <c>matched FRAMES</c> or <c>refused WHY</c>.
/// </summary>
internal sealed record ReplayVerdict
{
    public const string SeedWord = "seed";
    public const string RunWord = "run";
    public const string MatchedWord = "matched";
    public const string RefusedWord = "refused";

    /// <summary>Null when the recording replayed to its end and matched; otherwise why it was refused.</summary>
    public string? refusal { get; init; }

    public int seed { get; init; }

    public IReadOnlyList<int> scores { get; init; } = [];

    public bool accepted => refusal == null;

    public static ReplayVerdict Refused(string why) => new() { refusal = why };

    /// <summary>The worker's answer as a verdict; anything but a whole, well-formed answer is a refusal.</summary>
    public static ReplayVerdict Parse(string output, int exitCode)
    {
        int? seed = null;
        var scores = new List<int>();
        foreach (string raw in output.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? string.Empty : line[(space + 1)..];
            switch (word)
            {
                case RefusedWord:
                    return Refused(rest);
                case SeedWord when int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s):
                    seed = s;
                    break;
                case RunWord when int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int score):
                    scores.Add(score);
                    break;
                case MatchedWord when exitCode == 0 && seed != null:
                    return new ReplayVerdict { seed = seed.Value, scores = scores };
            }
        }

        return Refused("it could not be replayed (the replay stopped with code " + exitCode.ToString(CultureInfo.InvariantCulture) + ")");
    }
}
