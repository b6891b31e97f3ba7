using System.Globalization;
using System.Text;

namespace Dashvale.Game.Platform;

/// <summary>
/// The player's secret for the online board, in its own file in the data folder
/// (<see cref="FileName"/>), readable by its owner only (0600 on Unix), written atomically, and
/// never among a recording's start files: Desktop.txt travels inside every recording, this file
/// never does. It belongs to one server and one name; registering again replaces it. The token
/// is never logged nor shown; <see cref="ToString"/> leaves it out.
/// </summary>
internal sealed class OnlineToken
{
    public const string FileName = "OnlineToken.txt";

    private const string Magic = "dashvale-online-token 1";

    public OnlineToken(string server, string name, string id, string token)
    {
        this.server = server;
        this.name = name;
        this.id = id;
        this.token = token;
    }

    public string server { get; }

    public string name { get; }

    public string id { get; }

    public string token { get; }

    /// <summary>Whether this token is the one for <paramref name="otherServer"/> and <paramref name="otherName"/>.</summary>
    public bool IsFor(string otherServer, string otherName) =>
        string.Equals(OnlineService.ServerBase(server), OnlineService.ServerBase(otherServer), StringComparison.Ordinal) && string.Equals(name, otherName, StringComparison.Ordinal);

    public override string ToString() => "the online token of " + name + " on " + server;

    /// <summary>The token kept in <paramref name="dataFolder"/>, or null when there is none or it is damaged.</summary>
    public static OnlineToken? Read(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            // An older copy left readable by others is closed up at once.
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite)) != 0)
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        string[] lines = text.Split('\n');
        if (lines.Length < 5 || lines[0] != Magic)
        {
            return null;
        }

        string? server = Field(lines[1], "server"), name = Field(lines[2], "name"), id = Field(lines[3], "id"), token = Field(lines[4], "token");
        return server != null && name != null && id != null && token is { Length: > 0 } ? new OnlineToken(server, name, id, token) : null;
    }

    /// <summary>Writes this token to <paramref name="dataFolder"/>: a temporary file made 0600 from its creation, flushed, then renamed over the old one.</summary>
    public void Write(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        string temp = Path.Combine(dataFolder, "." + FileName + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var bytes = Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{Magic}\nserver {server}\nname {name}\nid {id}\ntoken {token}\n"));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A hidden leftover holding a secret only its owner can read.
            }

            throw;
        }
    }

    // The rest of a line that begins with the word and a space, or null.
    private static string? Field(string line, string word) =>
        line.Length > word.Length && line.StartsWith(word, StringComparison.Ordinal) && line[word.Length] == ' ' ? line[(word.Length + 1)..].TrimEnd('\r') : null;
}
