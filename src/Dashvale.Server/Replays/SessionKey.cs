using System.Security.Cryptography;

namespace Dashvale.Server.Replays;

/// <summary>
/// What names a session: the SHA-256 of its recording's header (the builds, the seed, the launch
/// time, the start files, up to <c>begin</c>). The recording a session keeps while it runs and
/// the one it writes when it ends share it, so sending both stores each run once.
/// </summary>
internal static class SessionKey
{
    private static readonly byte[] Begin = "\nbegin\n"u8.ToArray();

    /// <summary>The key, or null when there is no header end (such a recording is refused anyway).</summary>
    public static string? Of(ReadOnlySpan<byte> recording)
    {
        int at = recording.IndexOf(Begin);
        if (at < 0)
        {
            at = recording.IndexOf("\r\nbegin"u8);
            if (at < 0)
            {
                return null;
            }
        }

        return Convert.ToHexString(SHA256.HashData(recording[..(at + Begin.Length)]));
    }
}
