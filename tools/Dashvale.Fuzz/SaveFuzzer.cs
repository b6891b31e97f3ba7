using System.Reflection;
using System.Text;
using Dashvale.Engine.Storage;

namespace Dashvale.Fuzz;

/// <summary>
/// Mutates real save files and reads them back the way the game does. For every mutated file:
/// reading never throws; a mutation kept inside one entry leaves every entry but that one and
/// its two neighbours exactly as it was; and what was read, saved and read again is the same
/// table. Every so often the whole path runs through a real store and file.
/// </summary>
public sealed class SaveFuzzer
{
    // Bytes that have broken readers before: marks, separators, escapes, line breaks, bad UTF-8.
    private static readonly byte[][] Interesting =
    [
        [0xEF, 0xBB, 0xBF], [0xFF, 0xFE], [0xFE, 0xFF], [0x00], [0x0A], [0x0D, 0x0A], [0x1B],
        "\u2028"u8.ToArray(), " ; "u8.ToArray(), " : "u8.ToArray(), ";"u8.ToArray(), ":"u8.ToArray(),
        "\\"u8.ToArray(), "\\;"u8.ToArray(), " "u8.ToArray(), [0xC3], [0x80], [0xF0, 0x9F], [0xED, 0xA0, 0x80],
        "System.Int32"u8.ToArray(), "System.Single"u8.ToArray(), "NaN"u8.ToArray(), "-"u8.ToArray(),
        "99999999999999999999"u8.ToArray(), "error: forged"u8.ToArray(),
    ];

    private readonly List<(string Name, byte[] Bytes)> corpus;
    private readonly string scratch;

    /// <param name="corpus">Save files to mutate; the saves kept with this tool when null.</param>
    /// <param name="scratch">A folder for the store checks' files; one under the temp folder when null.</param>
    public SaveFuzzer(IEnumerable<(string Name, byte[] Bytes)>? corpus = null, string? scratch = null)
    {
        this.corpus = [.. corpus ?? BuiltInCorpus()];
        if (this.corpus.Count == 0)
        {
            throw new ArgumentException("No save files to mutate.", nameof(corpus));
        }

        this.scratch = scratch ?? Path.Combine(Path.GetTempPath(), "dashvale-fuzz-" + Environment.ProcessId);
    }

    /// <summary>How often (one case in so many) the check goes through a store and a real file.</summary>
    public int StoreEvery { get; init; } = 16;

    public static IEnumerable<(string Name, byte[] Bytes)> BuiltInCorpus()
    {
        var assembly = typeof(SaveFuzzer).Assembly;
        foreach (string name in assembly.GetManifestResourceNames())
        {
            if (!name.StartsWith("corpus/", StringComparison.Ordinal))
            {
                continue;
            }

            using var stream = assembly.GetManifestResourceStream(name)!;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            yield return (name["corpus/".Length..], copy.ToArray());
        }
    }

    /// <summary>Runs <paramref name="cases"/> mutated files from <paramref name="seed"/>; returns what failed.</summary>
    public List<FuzzFailure> Run(int seed, int cases, int maxFailures = 20)
    {
        var failures = new List<FuzzFailure>();
        var random = new Random(seed);
        Directory.CreateDirectory(scratch);
        try
        {
            for (int i = 0; i < cases && failures.Count < maxFailures; i++)
            {
                var (name, original) = corpus[random.Next(corpus.Count)];
                var mutated = Mutate(random, original, out string mutation, out int touched);
                string? problem = Check(original, mutated, touched, i % StoreEvery == 0 ? i : -1);
                if (problem != null)
                {
                    failures.Add(new FuzzFailure(i, name, mutation, problem, mutated));
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
                // Scratch files in the temp folder are harmless.
            }
        }

        return failures;
    }

    /// <summary>The checks on one mutated file; null when it passes.</summary>
    /// <param name="touched">The one entry the mutation stayed inside, or -1 when it went anywhere.</param>
    /// <param name="storeCase">A number for the store check's file, or -1 to skip that check.</param>
    public string? Check(byte[] original, byte[] mutated, int touched, int storeCase = -1)
    {
        List<KeyValuePair<string, object>> read;
        try
        {
            read = PreferenceFormat.Decode(PreferenceFormat.ReadText(mutated));
        }
        catch (Exception e)
        {
            return "reading threw " + e.GetType().Name + ": " + e.Message;
        }

        if (touched >= 0)
        {
            var before = PreferenceFormat.Decode(PreferenceFormat.ReadText(original));
            for (int e = 0; e < before.Count; e++)
            {
                if (Math.Abs(e - touched) > 1 && !Contains(read, before[e]))
                {
                    return "lost the untouched entry " + e + " '" + before[e].Key + "'";
                }
            }
        }

        var table = Table(read);
        string? roundTrip = RoundTrip(table);
        if (roundTrip != null)
        {
            return roundTrip;
        }

        return storeCase >= 0 ? ThroughStore(mutated, table, storeCase) : null;
    }

    private static OrderedDictionary<string, object> Table(List<KeyValuePair<string, object>> entries)
    {
        // As the store loads them: a later entry replaces an earlier one of the same key, in its place.
        var table = new OrderedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            table[key] = value;
        }

        return table;
    }

    private static string? RoundTrip(OrderedDictionary<string, object> table)
    {
        byte[] saved;
        List<KeyValuePair<string, object>> again;
        try
        {
            saved = PreferenceFormat.FileEncoding.GetBytes(PreferenceFormat.Encode(table));
            again = PreferenceFormat.Decode(PreferenceFormat.ReadText(saved));
        }
        catch (Exception e)
        {
            return "save-then-load threw " + e.GetType().Name + ": " + e.Message;
        }

        return SameEntries(table, again) ? null : "save-then-load changed the table";
    }

    private string? ThroughStore(byte[] mutated, OrderedDictionary<string, object> table, int storeCase)
    {
        string path = Path.Combine(scratch, "case" + storeCase + ".txt");
        File.WriteAllBytes(path, mutated);
        try
        {
            var store = new PreferenceStore(path);
            store.SetInt("fuzz.marker", storeCase);
            if (!store.Save())
            {
                return "the store could not save the table it read";
            }

            table["fuzz.marker"] = storeCase;
            var saved = PreferenceFormat.Decode(PreferenceFormat.ReadText(File.ReadAllBytes(path)));
            return SameEntries(table, saved) ? null : "the store's save-then-load changed the table";
        }
        catch (Exception e)
        {
            return "the store threw " + e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The reader takes one leading mark as the file's own, so a first key that begins with one
    // (left by a doubled mark) comes back without it; that one change is the file healing.
    private static bool SameEntries(OrderedDictionary<string, object> table, List<KeyValuePair<string, object>> entries)
    {
        if (table.Count != entries.Count)
        {
            return false;
        }

        int i = 0;
        foreach (var (key, value) in table)
        {
            string expectedKey = i == 0 && key.StartsWith('\uFEFF') ? key[1..] : key;
            if (entries[i].Key != expectedKey || !SameValue(entries[i].Value, value))
            {
                return false;
            }

            i++;
        }

        return true;
    }

    private static bool Contains(List<KeyValuePair<string, object>> entries, KeyValuePair<string, object> wanted)
    {
        foreach (var entry in entries)
        {
            if (entry.Key == wanted.Key && SameValue(entry.Value, wanted.Value))
            {
                return true;
            }
        }

        return false;
    }

    // Equals, so NaN matches NaN and 0 does not match -0.
    private static bool SameValue(object a, object b) => a.GetType() == b.GetType() && a.Equals(b);

    /// <summary>
    /// One mutation of a save. Most stay inside one entry (between its separators), so the check
    /// can ask that the others survive; the rest go anywhere (marks in front, cuts, byte storms).
    /// </summary>
    public static byte[] Mutate(Random random, byte[] original, out string mutation, out int touched)
    {
        var spans = EntrySpans(original);
        var bytes = new List<byte>(original);
        touched = -1;
        if (random.Next(4) != 0 && spans.Count > 0)
        {
            touched = random.Next(spans.Count);
            var (start, length) = spans[touched];
            int at = start + random.Next(length + 1);
            switch (random.Next(6))
            {
                case 0:
                    byte[] insert = Interesting[random.Next(Interesting.Length)];
                    bytes.InsertRange(at, insert);
                    mutation = "insert " + Hex(insert) + " at " + at;
                    break;
                case 1 when at < start + length:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    mutation = "flip a bit at " + at;
                    break;
                case 2 when at < start + length:
                    int cut = 1 + random.Next(start + length - at);
                    bytes.RemoveRange(at, cut);
                    mutation = "delete " + cut + " at " + at;
                    break;
                case 3:
                    int count = 1 + random.Next(8);
                    for (int k = 0; k < count; k++)
                    {
                        bytes.Insert(at, (byte)random.Next(256));
                    }

                    mutation = "insert " + count + " random bytes at " + at;
                    break;
                case 4:
                    // A flood: one entry grown huge.
                    int run = 1000 + random.Next(20_000);
                    bytes.InsertRange(at, Enumerable.Repeat((byte)'x', run));
                    mutation = "insert " + run + " x at " + at;
                    break;
                default:
                    if (at < start + length)
                    {
                        bytes[at] = (byte)random.Next(256);
                        mutation = "set a byte at " + at;
                    }
                    else
                    {
                        bytes.Insert(at, (byte)random.Next(256));
                        mutation = "insert a byte at " + at;
                    }

                    break;
            }

            return [.. bytes];
        }

        switch (random.Next(5))
        {
            case 0:
                byte[] mark = random.Next(2) == 0 ? [0xFF, 0xFE] : [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF];
                bytes.InsertRange(0, mark);
                mutation = "mark " + Hex(mark) + " in front";

                // Only the first entry may suffer from it.
                touched = 0;
                break;
            case 1:
                int keep = random.Next(bytes.Count + 1);
                bytes.RemoveRange(keep, bytes.Count - keep);
                mutation = "cut to " + keep + " bytes";
                break;
            case 2:
                int storm = 1 + random.Next(32);
                for (int k = 0; k < storm && bytes.Count > 0; k++)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }

                mutation = storm + " random bytes anywhere";
                break;
            case 3:
                int from = random.Next(bytes.Count + 1);
                int size = random.Next(bytes.Count - from + 1);
                bytes.InsertRange(random.Next(bytes.Count + 1), bytes.GetRange(from, size));
                mutation = "copy " + size + " bytes from " + from;
                break;
            default:
                byte[] junk = new byte[random.Next(64)];
                random.NextBytes(junk);
                bytes.InsertRange(random.Next(bytes.Count + 1), junk);
                mutation = "insert " + junk.Length + " random bytes anywhere";
                break;
        }

        return [.. bytes];
    }

    // Byte ranges of the entries between " ; " separators (the saves are ASCII-separated UTF-8).
    private static List<(int Start, int Length)> EntrySpans(byte[] bytes)
    {
        var spans = new List<(int, int)>();
        ReadOnlySpan<byte> separator = " ; "u8;
        int start = 0;
        while (true)
        {
            int next = bytes.AsSpan(start).IndexOf(separator);
            if (next < 0)
            {
                spans.Add((start, bytes.Length - start));
                return spans;
            }

            spans.Add((start, next));
            start += next + separator.Length;
        }
    }

    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>A printable form of a failing file, for the report.</summary>
    public static string Show(byte[] bytes, int limit = 300)
    {
        string text = Encoding.UTF8.GetString(bytes);
        return Engine.Diagnostics.LogText.Safe(text, limit);
    }
}
