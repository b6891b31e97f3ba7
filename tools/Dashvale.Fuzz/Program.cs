/*
 * Runs the save fuzzer from the command line and reports what failed. Arguments are parsed first,
 * and save files are read into memory as they are met. SaveFuzzer then does all the mutating and
 * checking, and each failure it returns is printed and, with --out, written to disk. The exit code
 * is 0 only when nothing failed.
 */
using System.Diagnostics;
using System.Globalization;
using Dashvale.Fuzz;

// dotnet run -c Release --project tools/Dashvale.Fuzz -- [--cases N] [--seed S] [--out DIR] [save files...]
int cases = 300_000;
int seed = 1;
string? outDir = null;
var files = new List<(string, byte[])>();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value to follow; a trailing "--cases" falls through to default and is
        // taken as a file name.
        case "--cases" when i + 1 < args.Length:
            cases = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--seed" when i + 1 < args.Length:
            seed = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("usage: Dashvale.Fuzz [--cases N] [--seed S] [--out DIR] [save files...]");
            Console.WriteLine("Mutates the save files given (the saves kept with the tool without any) and checks the reader.");
            return 0;
        default:
            files.Add((Path.GetFileName(args[i]), File.ReadAllBytes(args[i])));
            break;
    }
}

// Null, not an empty list, selects the built-in saves; the constructor throws on an empty corpus.
var fuzzer = new SaveFuzzer(files.Count > 0 ? files : null);
var clock = Stopwatch.StartNew();
var failures = fuzzer.Run(seed, cases);
clock.Stop();

foreach (var failure in failures)
{
    Console.WriteLine($"case {failure.Case} ({failure.Seed}, {failure.Mutation}): {failure.Problem}");
    Console.WriteLine("  " + SaveFuzzer.Show(failure.Bytes));
    if (outDir != null)
    {
        Directory.CreateDirectory(outDir);
        // Raw bytes, so the file can be passed back as a save to mutate.
        File.WriteAllBytes(Path.Combine(outDir, "case" + failure.Case + ".txt"), failure.Bytes);
    }
}

Console.WriteLine($"{cases} mutated saves from seed {seed} in {clock.Elapsed.TotalSeconds:F1} s: {failures.Count} failed");
return failures.Count == 0 ? 0 : 1;
