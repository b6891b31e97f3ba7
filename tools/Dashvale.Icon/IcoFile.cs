using System.Buffers.Binary;

namespace Dashvale.Icon;

/// <summary>
/// A Windows icon file (.ico): a six-byte header, a sixteen-byte entry per picture, then the
/// pictures, each a whole PNG file (read by Windows since Vista). The executable carries it as its
/// icon resource (ApplicationIcon in Dashvale.Desktop.csproj).
/// </summary>
public static class IcoFile
{
    /// <summary>The sizes Explorer, the taskbar and the title bar pick from, largest first.</summary>
    public static readonly IReadOnlyList<int> Sizes = [256, 64, 48, 32, 24, 16];

    /// <summary>The container of the given square pictures, each (its side in pixels, its PNG bytes); sides 1 to 256.</summary>
    public static byte[] Build(IReadOnlyList<(int size, byte[] png)> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        const int HeaderBytes = 6, EntryBytes = 16;
        int total = HeaderBytes + (EntryBytes * pictures.Count);
        foreach (var (size, png) in pictures)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            total += png.Length;
        }

        var file = new byte[total];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)pictures.Count);
        int offset = HeaderBytes + (EntryBytes * pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            var (size, png) = pictures[i];
            var entry = span.Slice(HeaderBytes + (EntryBytes * i), EntryBytes);

            // A side of 256 is written as 0: the byte holds no more.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(span[offset..]);
            offset += png.Length;
        }

        return file;
    }
}
