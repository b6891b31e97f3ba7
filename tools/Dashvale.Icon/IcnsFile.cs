using System.Buffers.Binary;
using System.Text;

namespace Dashvale.Icon;

/// <summary>
/// A macOS icon file (.icns), written here so no Mac tool is needed: "icns" and the file's length,
/// then one chunk a picture, each its four-letter type, its length (the eight header bytes
/// included) and a PNG file; every number big-endian. The types name the pixel sizes, listed in
/// <see cref="Types"/>. The app bundle's Contents/Resources holds it (CFBundleIconFile).
/// </summary>
public static class IcnsFile
{
    /// <summary>Each chunk type this writes and the side of the PNG it holds (the last two also serve as 256 and 512 at twice the density).</summary>
    public static readonly IReadOnlyList<(string type, int size)> Types = [("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>The container of <paramref name="pngs"/>, one PNG for each of <see cref="Types"/>, in that order.</summary>
    public static byte[] Build(IReadOnlyList<byte[]> pngs)
    {
        ArgumentNullException.ThrowIfNull(pngs);
        if (pngs.Count != Types.Count)
        {
            throw new ArgumentException("One picture for each of " + Types.Count + " chunk types, not " + pngs.Count + ".", nameof(pngs));
        }

        const int HeaderBytes = 8;
        int total = HeaderBytes;
        foreach (byte[] png in pngs)
        {
            total += HeaderBytes + png.Length;
        }

        var file = new byte[total];
        var span = file.AsSpan();
        Encoding.ASCII.GetBytes("icns", span);
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], (uint)total);
        int offset = HeaderBytes;
        for (int i = 0; i < pngs.Count; i++)
        {
            Encoding.ASCII.GetBytes(Types[i].type, span[offset..]);
            BinaryPrimitives.WriteUInt32BigEndian(span[(offset + 4)..], (uint)(HeaderBytes + pngs[i].Length));
            pngs[i].CopyTo(span[(offset + HeaderBytes)..]);
            offset += HeaderBytes + pngs[i].Length;
        }

        return file;
    }
}
