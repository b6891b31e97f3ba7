using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Dashvale.Server.Api;

/// <summary>
/// The day's seed: the first four bytes of HMAC-SHA256 over the UTC date ("2027-01-02"), keyed
/// with a secret the database keeps, as a positive 31-bit number. The same day gives the same
/// seed on every server sharing the database, and nobody can work out tomorrow's to practise on.
/// </summary>
internal static class DailySeed
{
    public const string DateFormat = "yyyy-MM-dd";

    public static int For(DateOnly day, byte[] secret)
    {
        byte[] mac = HMACSHA256.HashData(secret, Encoding.ASCII.GetBytes(day.ToString(DateFormat, CultureInfo.InvariantCulture)));
        return (int)(BinaryPrimitives.ReadUInt32BigEndian(mac) & 0x7FFF_FFFF);
    }

    public static bool TryParse(string text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);
}
