using System.Globalization;
using System.Security;
using System.Text;

namespace Dashvale.Game.Platform;

/// <summary>
/// The desktop's attribution kit. There is no service to report to, so each connect becomes one
/// line of Attribution.txt in the data folder, such as
/// <c>2030-01-02T12:00:00Z install googleplay opted-out=locale</c>: the UTC time, "install" for
/// the first connect ever and "open" after it, the store, and the parameters left out. Nothing
/// that names the player or the machine is written, nor the key. Only the newest lines are kept.
/// </summary>
/// <remarks>
/// A connect appends its line in one write, so earlier lines are never touched; a line torn by a
/// kill is dropped by the next connect, which rewrites the file (as a trim does) through a
/// temporary file renamed over it. A record that cannot be written is told once in the log
/// and otherwise kept to itself: the game never learns of it.
/// </remarks>
public sealed class AttributionRecorder : IAttributionKit
{
    public const string FileName = "Attribution.txt";

    /// <summary>The most lines the file holds.</summary>
    public const int MaxLines = 300;

    /// <summary>What a trim leaves, the new line included: well below the limit, so trims are rare.</summary>
    public const int LinesAfterTrim = 250;

    // Far more than the record ever needs; of a larger file only the tail is read.
    private const int TailBytes = 64 * 1024;

    private readonly string? folder;
    private AppStoreType storeType;
    private bool optedIn;
    private string optedOut = "-";
    private bool complained;

    /// <param name="folder">Where the record lives; null for the game's data folder, looked up at each connect.</param>
    public AttributionRecorder(string? folder = null) => this.folder = folder;

    public string filePath => Path.Combine(folder ?? Application.persistentDataPath, FileName);

    // The record keeps nothing per key (the key is never written), so every key gets this recorder.
    public IAttributionKit GetInstance(string apiKey) => this;

    public void SetAppStoreType(AppStoreType storeType) => this.storeType = storeType;

    public void OptIn() => optedIn = true;

    public void OptOutParams(List<string> parameters) => optedOut = Describe(parameters);

    public void Connect()
    {
        // Before the opt-in the service may collect nothing, so there is nothing to record.
        if (!optedIn)
        {
            return;
        }

        try
        {
            Record(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SecurityException or NotSupportedException or ArgumentException)
        {
            if (!complained)
            {
                complained = true;
                // Only the kind of failure: the message would carry the path, which names the user.
                Debug.Log("The attribution record cannot be written (" + e.GetType().Name + "); app opens go unrecorded.");
            }
        }
    }

    private void Record(string path)
    {
        var lines = ReadWholeLines(path, out bool torn);
        // The engine's clock, which a replay answers from its recording.
        string line = (GameRuntime.HasCurrent ? Application.now.ToUniversalTime() : DateTime.UtcNow).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)
            + (lines.Count == 0 ? " install " : " open ")
            + StoreName(storeType)
            + " opted-out=" + optedOut;

        if (torn || lines.Count >= MaxLines)
        {
            int keep = lines.Count >= MaxLines ? LinesAfterTrim - 1 : lines.Count;
            Rewrite(path, lines, lines.Count - keep, line);
        }
        else
        {
            Append(path, line);
        }
    }

    /// <summary>The file's lines that end in a newline; <paramref name="torn"/> tells of a last line without one.</summary>
    private static List<string> ReadWholeLines(string path, out bool torn)
    {
        var lines = new List<string>();
        torn = false;
        if (!File.Exists(path))
        {
            return lines;
        }

        string text;
        bool fromTail;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long start = Math.Max(0, stream.Length - TailBytes);
            fromTail = start > 0;
            stream.Seek(start, SeekOrigin.Begin);
            var bytes = new byte[stream.Length - start];
            stream.ReadExactly(bytes);
            text = Encoding.UTF8.GetString(bytes);
        }

        string[] parts = text.Split('\n');
        // After the last newline: nothing in a whole file, a torn line otherwise.
        torn = parts[^1].Length > 0;
        // A tail begins in the middle of a line.
        for (int i = fromTail ? 1 : 0; i < parts.Length - 1; i++)
        {
            if (parts[i].Length > 0)
            {
                lines.Add(parts[i]);
            }
        }

        return lines;
    }

    private static void Append(string path, string line)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
        // Unbuffered, so the line goes down in a single write. Not forced to the disk: the write
        // reaches the system at once, so a killed game keeps it, and a record line lost to a power
        // cut costs nothing, where waiting for the disk held up every launch by several milliseconds.
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
        stream.Write(bytes);
    }

    private static void Rewrite(string path, List<string> lines, int from, string line)
    {
        var text = new StringBuilder();
        for (int i = from; i < lines.Count; i++)
        {
            text.Append(lines[i]).Append('\n');
        }

        text.Append(line).Append('\n');
        string temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text.ToString()));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The failure itself is what gets told; a leftover temporary file is harmless.
        }
    }

    private static string StoreName(AppStoreType type) => type switch
    {
        AppStoreType.GooglePlay => "googleplay",
        AppStoreType.Amazon => "amazon",
        _ => "unspecified",
    };

    // Parameter names only, in a form that cannot break the line: anything else becomes '_'.
    private static string Describe(List<string>? parameters)
    {
        var text = new StringBuilder();
        if (parameters != null)
        {
            foreach (string? name in parameters)
            {
                if (string.IsNullOrEmpty(name))
                {
                    continue;
                }

                if (text.Length > 0)
                {
                    text.Append(',');
                }

                foreach (char c in name)
                {
                    text.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-' ? c : '_');
                }
            }
        }

        return text.Length == 0 ? "-" : text.ToString();
    }
}
