/*
 * Keeps the README's description of the replay format and the ReplayFormat table in step. One test
 * cuts the fenced block out of README.md, drops each row's note, looks up the rest in the table
 * and compares the kinds it saw with the kinds the table holds. The other checks the table against
 * the enums it has to cover. The README comes from the checkout, so the tests must run from a
 * folder below the solution file.
 */
using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Tests.Replay;

/// <summary>The README's format block shows every line and change the format's table has, with the same fields, and nothing else.</summary>
public class ReplayFormatTests
{
    [Fact]
    public void TheReadmeShowsEveryKindOfLineWithItsFields()
    {
        var block = FormatBlock();
        Assert.Equal(ReplayFormat.Magic + " " + ReplayFormat.Version, Example(block[0]));

        var shownLines = new HashSet<ReplayLineKind>();
        var shownChanges = new HashSet<char>();
        foreach (string row in block)
        {
            // Rows that begin with a space carry on the note of the row above.
            if (row.StartsWith(' '))
            {
                continue;
            }

            var words = Example(row).Split(' ');
            var line = ReplayFormat.Find(words[0]);
            Assert.True(line != null, "the README shows a line the format does not have: " + row);
            shownLines.Add(line.kind);
            if (line.kind == ReplayLineKind.Frame)
            {
                // A frame row has no fixed field count: after its first word come changes, each
                // looked up by its first letter alone.
                foreach (string change in words[1..])
                {
                    Assert.True(ReplayFormat.Change(change[0]) != null, "the README shows a change the format does not have: " + change);
                    shownChanges.Add(change[0]);
                }
            }
            else
            {
                Assert.True(words.Length - 1 == line.fieldCount, "the README shows '" + line.word + "' with " + (words.Length - 1) + " fields, the format has " + line.fieldCount + " (" + line.fields + "): " + row);
            }
        }

        // The table's side is not made distinct, so a kind listed twice there fails just as one
        // missing from the README does.
        Assert.Equal(ReplayFormat.Lines.Select(l => l.kind).Order(), shownLines.Order());
        Assert.Equal(ReplayFormat.Changes.Select(c => c.letter).Order(), shownChanges.Order());
    }

    [Fact]
    public void TheTableHasOneLinePerKindInItsOrderAndWordsThatCannotBeMistaken()
    {
        Assert.Equal(Enum.GetValues<ReplayLineKind>(), ReplayFormat.Lines.Select(l => l.kind));
        var words = ReplayFormat.Lines.Where(l => l.kind != ReplayLineKind.Frame).Select(l => l.word).ToList();
        Assert.Equal(words.Count, words.Distinct().Count());
        Assert.DoesNotContain(words, w => w.Length == 0 || char.IsAsciiDigit(w[0]) || w.Contains(' '));
        // Two changes that share a letter lower the distinct count and fail here.
        Assert.Equal(Enum.GetValues<ReplayEventKind>().Length - 2, ReplayFormat.Changes.Select(c => c.letter).Distinct().Count());
    }

    // The text before a row's note (two spaces or more part them).
    private static string Example(string row)
    {
        // Single spaces part the fields, so "end 0  a note" gives "end 0"; a row without a note
        // comes back whole.
        int note = row.IndexOf("  ", StringComparison.Ordinal);
        return note < 0 ? row : row[..note];
    }

    // The fenced block after "The format is text" in the README's Replays section.
    private static List<string> FormatBlock()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        int section = readme.IndexOf("\n## Replays\n", StringComparison.Ordinal);
        Assert.True(section >= 0, "the README has no Replays section");
        int intro = readme.IndexOf("The format is text", section, StringComparison.Ordinal);
        Assert.True(intro >= 0, "the Replays section does not describe the format");
        // The 5 is the length of the fence with its two line breaks, so the block starts at its
        // first row. The closing match begins at the last row's line break, so the split gives no
        // empty row at the end.
        int open = readme.IndexOf("\n```\n", intro, StringComparison.Ordinal) + 5;
        int close = readme.IndexOf("\n```\n", open, StringComparison.Ordinal);
        return [.. readme[open..close].Split('\n')];
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Dashvale.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Dashvale.sln above " + AppContext.BaseDirectory);
    }
}
