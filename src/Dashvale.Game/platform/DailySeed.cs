using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Dashvale.Game.Platform;

/// <summary>
/// The day's seed for the daily run, the same for every player on every machine: the first four
/// bytes of the SHA-256 of "dashvale-daily-yyyy-MM-dd" (the date in the Gregorian calendar, digits
/// as written), read big-endian, the top bit cleared; 0 becomes 1. The server derives its
/// answer with this very function; the game uses the server's answer when online and this offline.
/// </summary>
public static class DailySeed
{
    public const string Prefix = "dashvale-daily-";

    /// <summary>The seed of <paramref name="date"/>'s daily run: a positive whole number.</summary>
    public static int For(DateOnly date)
    {
        string text = Prefix + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.ASCII.GetBytes(text), hash);
        int seed = (int)(System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(hash) & 0x7FFF_FFFFu);
        return seed == 0 ? 1 : seed;
    }
}
