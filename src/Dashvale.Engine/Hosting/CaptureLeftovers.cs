namespace Dashvale.Engine.Hosting;

/// <summary>
/// Removes the hidden temporary files that an image write cut short by a kill leaves beside
/// its target (".shot.png.&lt;32 hex digits&gt;.tmp"). Only stale ones go: another game writing
/// into the same folder right now keeps its file.
/// </summary>
public static class CaptureLeftovers
{
    public static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    /// <summary>Deletes the stale leftovers in <paramref name="folder"/>; returns how many went.</summary>
    public static int RemoveStale(string folder, DateTime nowUtc)
    {
        int removed = 0;
        string[] names;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            names = Directory.GetFiles(folder, ".*.tmp");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (string path in names)
        {
            if (!IsLeftoverName(Path.GetFileName(path)))
            {
                continue;
            }

            try
            {
                if (nowUtc - File.GetLastWriteTimeUtc(path) >= StaleAfter)
                {
                    File.Delete(path);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left for the next launch.
            }
        }

        return removed;
    }

    /// <summary>"." + a file name + "." + 32 hex digits + ".tmp", as the image writer names its temporary files.</summary>
    public static bool IsLeftoverName(string name)
    {
        const int Hex = 32;
        const string Suffix = ".tmp";
        // "." + at least one character + "." + digits + suffix
        if (name.Length < 3 + Hex + Suffix.Length || name[0] != '.' || !name.EndsWith(Suffix, StringComparison.Ordinal))
        {
            return false;
        }

        int digitsStart = name.Length - Suffix.Length - Hex;
        if (name[digitsStart - 1] != '.')
        {
            return false;
        }

        for (int i = digitsStart; i < digitsStart + Hex; i++)
        {
            if (!char.IsAsciiHexDigitLower(name[i]))
            {
                return false;
            }
        }

        return true;
    }
}
