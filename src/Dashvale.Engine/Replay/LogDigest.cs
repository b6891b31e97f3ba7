using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Replay;

/// <summary>
/// A log sink that keeps a running hash (FNV-1a, 64 bits) and a count of the lines written, so a
/// recording can note where its log stood and a replay can tell where its own log parted from it.
/// Lines the host writes on its own account (the window's native messages) can be left out, so a
/// window's recording and its headless replay hash alike.
/// </summary>
public sealed class LogDigest : ILogSink
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    private readonly object gate = new();
    private readonly Func<string, bool>? leaveOut;
    private readonly string? dataFolder;
    private ulong hash = Offset;
    private int count;
    private string? firstSinceMark;
    private LogLevel firstLevel;

    /// <param name="leaveOut">Says which lines are the host's own and not hashed; null hashes all.</param>
    /// <param name="dataFolder">
    /// The session's data folder: a line naming it is hashed with the name left out, since a
    /// replay plays in a folder of its own.
    /// </param>
    public LogDigest(Func<string, bool>? leaveOut = null, string? dataFolder = null)
    {
        this.leaveOut = leaveOut;
        // "d/" names the same folder as "d": lines say "d/PlayerPrefs.txt".
        string? folder = string.IsNullOrEmpty(dataFolder) ? null : Path.TrimEndingDirectorySeparator(dataFolder);
        this.dataFolder = string.IsNullOrEmpty(folder) ? null : folder;
    }

    /// <summary>
    /// The line with each mention of the folder as a path put as <see cref="DataFolderMark"/>: the
    /// name standing alone or followed by a path separator, never inside a word (a folder given
    /// as "d" leaves "Handling" alone).
    /// </summary>
    public static string WithoutFolder(string text, string folder)
    {
        var kept = new System.Text.StringBuilder(text.Length);
        int from = 0;
        for (int at = text.IndexOf(folder, StringComparison.Ordinal); at >= 0; at = text.IndexOf(folder, at + 1, StringComparison.Ordinal))
        {
            int end = at + folder.Length;
            bool alone = (at == 0 || !IsPathChar(text[at - 1])) && (end == text.Length || !IsPathChar(text[end]) || EndsSentence(text, end));
            if (!alone || at < from)
            {
                continue;
            }

            kept.Append(text, from, at - from).Append(DataFolderMark);
            from = end;
        }

        return from == 0 ? text : kept.Append(text, from, text.Length - from).ToString();
    }

    // What a path's name may be made of; anything else ends it.
    private static bool IsPathChar(char c) => char.IsLetterOrDigit(c) || c is '_' or '-' or '.';

    // A full stop after the name that ends the sentence, not the name.
    private static bool EndsSentence(string text, int at) => text[at] == '.' && (at + 1 == text.Length || text[at + 1] == ' ');

    /// <summary>Stands for the data folder in hashed lines.</summary>
    public const string DataFolderMark = "<data folder>";

    /// <summary>Lines hashed so far.</summary>
    public int lines
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    public ulong value
    {
        get
        {
            lock (gate)
            {
                return hash;
            }
        }
    }

    public void Write(LogLevel level, string text)
    {
        if (leaveOut != null && leaveOut(text))
        {
            return;
        }

        if (dataFolder != null && text.Contains(dataFolder, StringComparison.Ordinal))
        {
            text = WithoutFolder(text, dataFolder);
        }

        lock (gate)
        {
            ulong h = hash;
            string name = Debug.LevelName(level);
            for (int i = 0; i < name.Length; i++)
            {
                h = (h ^ name[i]) * Prime;
            }

            h = (h ^ ':') * Prime;
            for (int i = 0; i < text.Length; i++)
            {
                h = (h ^ text[i]) * Prime;
            }

            hash = (h ^ '\n') * Prime;
            count++;
            if (firstSinceMark == null)
            {
                // Kept as a level and a reference; the line is built only if a replay reports it.
                firstSinceMark = text;
                firstLevel = level;
            }
        }
    }

    /// <summary>The first line since the mark, as "level: text", or null.</summary>
    public string? FirstLineSinceMark()
    {
        lock (gate)
        {
            return firstSinceMark == null ? null : Debug.LevelName(firstLevel) + ": " + firstSinceMark;
        }
    }

    /// <summary>Starts noting the first line again (a replay marks each checkpoint it passes).</summary>
    public void Mark()
    {
        lock (gate)
        {
            firstSinceMark = null;
        }
    }
}
