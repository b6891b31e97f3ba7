namespace Dashvale.ReplayMutations;

/// <summary>
/// Makes mutants of a recording: one input field of one frame line (a time step t, a pointer
/// position p, a press d, a release u, a wheel s, a key +K or -K) deleted, or moved to the frame
/// before or after. A moved field goes into that frame's line, or into a new line placed where
/// the recorder would have written it, so the reader sees a well-formed recording.
/// </summary>
internal sealed class Mutator(string text, int seed)
{
    private static readonly char[] Fields = ['t', 'p', 'd', 'u', 's', '+'];

    private readonly string[] lines = text.Split('\n');
    private readonly System.Random random = new(seed);

    public Mutation? Next()
    {
        for (int attempt = 0; attempt < 100; attempt++)
        {
            char letter = Fields[random.Next(Fields.Length)];
            var places = Places(letter);
            if (places.Count == 0)
            {
                continue;
            }

            var (line, word) = places[random.Next(places.Count)];
            int moveBy = random.Next(3) - 1;
            if (Apply(line, word, moveBy) is string mutated)
            {
                return new Mutation(letter, FrameOf(lines[line]), moveBy, mutated);
            }
        }

        return null;
    }

    // Every (line, word) holding a field of that kind (keys: either direction).
    private List<(int line, int word)> Places(char letter)
    {
        var places = new List<(int, int)>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (FrameOf(lines[i]) == 0)
            {
                continue;
            }

            var words = lines[i].Split(' ');
            for (int w = 1; w < words.Length; w++)
            {
                if (words[w][0] == letter || (letter == '+' && words[w][0] == '-'))
                {
                    places.Add((i, w));
                }
            }
        }

        return places;
    }

    private string? Apply(int line, int word, int moveBy)
    {
        var copy = new List<string>(lines);
        var words = new List<string>(copy[line].Split(' '));
        string moved = words[word];
        int frame = FrameOf(copy[line]);
        words.RemoveAt(word);
        copy[line] = words.Count == 1 ? string.Empty : string.Join(' ', words);
        if (moveBy != 0)
        {
            int to = frame + moveBy;
            if (to < 1 || to > LastFrame())
            {
                return null;
            }

            int existing = copy.FindIndex(l => FrameOf(l) == to);
            if (existing >= 0)
            {
                copy[existing] += " " + moved;
            }
            else
            {
                copy.Insert(InsertAt(copy, line, moveBy), to + " " + moved);
            }
        }

        copy.RemoveAll(l => l.Length == 0);
        copy.Add(string.Empty);
        return string.Join('\n', copy);
    }

    // Where the recorder would have put a new line for the frame next to the one at index line.
    private static int InsertAt(List<string> copy, int line, int moveBy)
    {
        if (moveBy < 0)
        {
            // Before the frame's line, and before the pause lines that come before that frame.
            int at = line;
            while (at > 0 && (copy[at - 1].StartsWith("pause ", StringComparison.Ordinal) || copy[at - 1].StartsWith("resume ", StringComparison.Ordinal)))
            {
                at--;
            }

            return at;
        }

        // After everything the frame left (answers, marks, its checkpoint, pauses before the next one).
        int after = line + 1;
        while (after < copy.Count && FrameOf(copy[after]) == 0 && copy[after] != "quit" && !IsEnd(copy[after]))
        {
            after++;
        }

        return after;
    }

    private int LastFrame()
    {
        foreach (string l in lines)
        {
            if (IsEnd(l))
            {
                return int.Parse(l[(l.IndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return 0;
    }

    private static bool IsEnd(string line) => line.StartsWith("end ", StringComparison.Ordinal) || line.StartsWith("cut ", StringComparison.Ordinal);

    // The frame of a frame line, or 0 for any other line.
    private static int FrameOf(string line)
    {
        int space = line.IndexOf(' ');
        return line.Length > 0 && char.IsAsciiDigit(line[0]) && space > 0
            && int.TryParse(line.AsSpan(0, space), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int frame)
            ? frame
            : 0;
    }
}
