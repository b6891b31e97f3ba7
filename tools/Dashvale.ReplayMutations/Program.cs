using System.Diagnostics;
using System.Text;
using Dashvale.Engine.Replay;
using Dashvale.Game.Scene;
using Dashvale.ReplayMutations;

// Mutates a real recording many ways (one input field deleted, or moved by a frame) and counts the
// mutants a replay still accepts, so the checkpoints' reach can be measured and compared:
// dotnet run -c Release --project tools/Dashvale.ReplayMutations -- [mutants] [seed] [frames]
int count = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
int seed = args.Length > 1 && int.TryParse(args[1], out int s) ? s : 5;
int frames = args.Length > 2 && int.TryParse(args[2], out int f) && f > 0 ? f : 1800;

var clock = Stopwatch.StartNew();
string original = Encoding.ASCII.GetString(Session.Record(seed, frames));
var originalTrace = new List<ulong>();
string? failure = ReplayFormat.TryRead(original, Session.SaveFiles, out var recording, out string? error) ? Session.Replay(recording!, originalTrace) : error;
if (failure != null)
{
    Console.WriteLine("mutations: the unmutated recording does not replay: " + failure);
    return 1;
}

string build = ReplayHeader.BuildOf(typeof(GameScenes).Assembly);
Console.WriteLine($"mutations: a {frames}-frame recording ({original.Length} bytes, seed {seed}), {count} mutants");

// Per kind of mutation: made, refused by the reader, diverged in the replay, accepted though it
// changed nothing the trace sees, accepted though it did (a drift the checkpoints missed).
var tally = new SortedDictionary<string, int[]>(StringComparer.Ordinal);
var missed = new List<Mutation>();
var late = new List<(Mutation mutation, string divergence)>();
var mutator = new Mutator(original, seed);
for (int i = 0; i < count; i++)
{
    var mutation = mutator.Next();
    if (mutation == null)
    {
        break;
    }

    int outcome;
    if (!ReplayFormat.TryRead(mutation.text, Session.SaveFiles, out var mutant, out _) || mutant!.BuildMismatch(build, ReplayHeader.EngineBuild) != null)
    {
        outcome = 1;
    }
    else
    {
        var trace = new List<ulong>();
        string? divergence = Session.Replay(mutant, trace);
        outcome = divergence != null ? 2 : trace.SequenceEqual(originalTrace) ? 3 : 4;
        if (divergence != null && !CaughtAtTheCheckpointAfter(mutation, divergence))
        {
            late.Add((mutation, divergence));
        }
    }

    if (!tally.TryGetValue(mutation.kind, out var row))
    {
        tally[mutation.kind] = row = new int[5];
    }

    row[0]++;
    row[outcome]++;
    if (outcome == 4)
    {
        missed.Add(mutation);
    }
}

Console.WriteLine("  mutation      made  refused  diverged  accepted: no effect  drift missed");
var total = new int[5];
foreach (var (kind, row) in tally)
{
    Console.WriteLine($"  {kind,-12} {row[0],5} {row[1],8} {row[2],9} {row[3],19} {row[4],13}");
    for (int i = 0; i < 5; i++)
    {
        total[i] += row[i];
    }
}

Console.WriteLine($"  {"all",-12} {total[0],5} {total[1],8} {total[2],9} {total[3],19} {total[4],13}");
foreach (var m in missed.Take(20))
{
    Console.WriteLine("  missed: " + m);
}

foreach (var (m, divergence) in late.Take(20))
{
    Console.WriteLine("  caught late: " + m + ": " + divergence);
}

Console.WriteLine($"mutations: {total[3] + total[4]} of {total[0]} mutants accepted, {total[4]} of them with a drift the trace saw; "
    + $"{total[2] - late.Count} of the {total[2]} that diverged were caught at the first checkpoint after the change ({clock.Elapsed.TotalSeconds:0} s)");
return 0;

// Whether the replay stopped at the first checkpoint at or after the earliest frame the mutation touched.
static bool CaughtAtTheCheckpointAfter(Mutation mutation, string divergence)
{
    const string By = "by frame ";
    int at = divergence.IndexOf(By, StringComparison.Ordinal);
    if (at < 0)
    {
        return false;
    }

    var digits = divergence.AsSpan(at + By.Length);
    int frame = int.Parse(digits[..digits.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture);
    int touched = Math.Min(mutation.frame, mutation.frame + mutation.moveBy);
    int due = (touched + ReplayRecorder.CheckpointEvery - 1) / ReplayRecorder.CheckpointEvery * ReplayRecorder.CheckpointEvery;
    return frame <= due;
}
