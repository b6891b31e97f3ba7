using System.Security.Cryptography;
using System.Text;

namespace Dashvale.Release;

/// <summary>SHA256SUMS for the archives of a folder, in the form `sha256sum -c` (and `shasum -a 256 -c`) checks.</summary>
public static class Checksums
{
    public const string FileName = "SHA256SUMS";

    public static void Write(string folder, IEnumerable<string> names)
    {
        var text = new StringBuilder();
        foreach (string name in names)
        {
            using var file = File.OpenRead(Path.Combine(folder, name));
            text.Append(Convert.ToHexStringLower(SHA256.HashData(file))).Append("  ").Append(name).Append('\n');
        }

        File.WriteAllText(Path.Combine(folder, FileName), text.ToString());
    }
}
