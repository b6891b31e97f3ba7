using System.Security.Cryptography;
using System.Text;

namespace Dashvale.Server.Api;

/// <summary>
/// A player's token: 32 random bytes, shown once as base64url, kept only as its SHA-256. A token
/// that random needs no slow hash: nobody can guess one to try against the hashes.
/// </summary>
internal static class Tokens
{
    public const int Bytes = 32;

    // Base64url of 32 bytes, without padding.
    public const int Length = 43;

    public static string New() => Base64UrlEncode(RandomNumberGenerator.GetBytes(Bytes));

    public static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(token)));

    /// <summary>The token of an "Authorization: Bearer TOKEN" header, if it has the shape of one.</summary>
    public static string? FromHeader(string? header)
    {
        const string Scheme = "Bearer ";
        if (header == null || !header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        string token = header[Scheme.Length..].Trim();
        if (token.Length != Length)
        {
            return null;
        }

        foreach (char c in token)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_'))
            {
                return null;
            }
        }

        return token;
    }

    private static string Base64UrlEncode(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
