/*
 * Turns 8-bit RGB pixels into PNG bytes and reads that narrow kind of PNG back, with ZLibStream
 * doing the deflate work. WriteRgb takes its bytes from EncodeRgb, which emits the signature,
 * IHDR, one IDAT and IEND through WriteChunk, with Compress choosing a filter for each row.
 * ReadRgb passes a file's bytes to DecodeRgb, which walks the chunks, joins their IDAT data,
 * inflates it and undoes the filters row by row. The CRC table is built once and afterwards only
 * read, so calls depend on no earlier call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Writes 8-bit RGB images as PNG (screenshots and camera images), and reads back the same
/// kind of file for tests. Pixels are rows top to bottom, three bytes a pixel.
/// </summary>
public static class PngWriter
{
    private const byte ColourTypeRgb = 2;
    private const int BytesPerPixel = 3;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Writes the image to a file. A temporary file in the same folder is filled, flushed, then
    /// moved over the target, so a reader never sees half an image; missing folders are made.
    /// </summary>
    public static void WriteRgb(string path, int width, int height, ReadOnlySpan<byte> rgb)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Encoded before the disk is touched, so a wrong size or pixel count throws without
        // leaving a folder or temporary file behind.
        byte[] png = EncodeRgb(width, height, rgb);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        // Being in the target's folder keeps the move on one volume, and the GUID keeps two
        // writers of the same path from sharing a temporary file.
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            // The stream has to be closed before the move, so this block ends ahead of it.
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(png);
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // File.Delete does nothing when the file does not exist, so this also holds when
            // creating it was what failed.
            File.Delete(temp);
            // The temporary name means nothing to whoever asked for the file: report theirs.
            string reason = e.Message.Replace(temp, full, StringComparison.Ordinal);
            if (e is UnauthorizedAccessException)
            {
                throw new UnauthorizedAccessException(reason, e);
            }

            throw new IOException(reason, e);
        }
        catch
        {
            File.Delete(temp);
            throw;
        }
    }

    /// <summary>The PNG file's bytes for an image of <paramref name="width"/> x <paramref name="height"/> RGB pixels.</summary>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException("The image must be at least 1 x 1, not " + width + " x " + height + ".");
        }

        // Computed as long because int would overflow: 40000 x 40000 x 3 is 4.8 billion.
        long expected = (long)width * height * BytesPerPixel;
        if (rgb.Length != expected)
        {
            throw new ArgumentException("A " + width + " x " + height + " RGB image needs " + expected + " bytes, not " + rgb.Length + ".", nameof(rgb));
        }

        var output = new MemoryStream();
        output.Write(Signature);

        // Width and height take four big-endian bytes each, then five single-byte fields follow:
        // 13 in all.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        header[9] = ColourTypeRgb;
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);

        WriteChunk(output, "IDAT"u8, Compress(width, height, rgb));
        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    /// <summary>Reads an 8-bit RGB PNG without interlacing, as this writer makes; checks every CRC.</summary>
    public static (int width, int height, byte[] rgb) ReadRgb(string path) => DecodeRgb(File.ReadAllBytes(path));

    /// <inheritdoc cref="ReadRgb"/>
    public static (int width, int height, byte[] rgb) DecodeRgb(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file: the signature is wrong.");
        }

        int width = 0, height = 0;
        bool sawHeader = false, sawEnd = false;
        var compressed = new MemoryStream();
        int at = Signature.Length;
        while (!sawEnd)
        {
            // Twelve bytes is the smallest chunk: length, type and CRC at four each, with no data.
            // A file without IEND ends up here too, since only that chunk stops the loop.
            if (at + 12 > png.Length)
            {
                throw new InvalidDataException("The PNG file ends inside a chunk.");
            }

            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            // A stored length above int.MaxValue reads as negative. 12L makes the sum long, so a
            // huge positive length cannot wrap round and pass.
            if (length < 0 || at + 12L + length > png.Length)
            {
                throw new InvalidDataException("A PNG chunk runs past the end of the file.");
            }

            var typeAndData = png.Slice(at + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]);
            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            if (Crc32(typeAndData) != crc)
            {
                throw new InvalidDataException("The CRC of the " + type + " chunk is wrong.");
            }

            var data = typeAndData[4..];
            // Types without a case here are skipped, but only after their CRC has matched.
            switch (type)
            {
                case "IHDR":
                    if (data.Length != 13)
                    {
                        throw new InvalidDataException("The IHDR chunk must be 13 bytes long.");
                    }

                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[9] != ColourTypeRgb || data[12] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit RGB PNG without interlacing is read here.");
                    }

                    sawHeader = true;
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the pieces are
                    // joined in file order before inflating.
                    compressed.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            at += 12 + length;
        }

        // Half the array limit leaves room for the filter byte added to each row: at worst, one
        // pixel wide, a row grows from 3 bytes to 4.
        if (!sawHeader || width <= 0 || height <= 0 || (long)width * height * BytesPerPixel > Array.MaxLength / 2)
        {
            throw new InvalidDataException("The PNG file has no valid IHDR chunk.");
        }

        int stride = width * BytesPerPixel;
        var filtered = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var inflate = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            inflate.ReadExactly(filtered);
        }

        var rgb = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = filtered[y * (stride + 1)];
            var line = filtered.AsSpan((y * (stride + 1)) + 1, stride);
            var row = rgb.AsSpan(y * stride, stride);
            // Rows are restored top to bottom because each may be predicted from the finished row
            // above; the first row sees zeros there.
            ReadOnlySpan<byte> above = y > 0 ? rgb.AsSpan((y - 1) * stride, stride) : new byte[stride];
            Unfilter(filter, line, above, row);
        }

        return (width, height, rgb);
    }

    /// <summary>The CRC-32 PNG chunks carry (the zlib / IEEE polynomial).</summary>
    internal static uint Crc32(ReadOnlySpan<byte> bytes) => UpdateCrc(0xFFFFFFFFu, bytes) ^ 0xFFFFFFFFu;

    private static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgb)
    {
        int stride = width * BytesPerPixel;
        var buffer = new MemoryStream();
        // Disposing the stream writes the last compressed data and the checksum, so the buffer is
        // read only after this block.
        using (var deflate = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            var line = new byte[stride + 1];
            var sub = new byte[stride + 1];
            var up = new byte[stride + 1];
            for (int y = 0; y < height; y++)
            {
                var row = rgb.Slice(y * stride, stride);

                // Flat colour areas compress far better as differences; pick per row the filter
                // whose output is smallest in absolute value (the usual cheap estimate).
                line[0] = 0;
                row.CopyTo(line.AsSpan(1));
                sub[0] = 1;
                up[0] = 2;
                for (int i = 0; i < stride; i++)
                {
                    // Differences wrap modulo 256 and the reader's addition wraps back: 3 after
                    // 250 is stored as 9, and 250 + 9 gives 3 again.
                    sub[i + 1] = (byte)(row[i] - (i >= BytesPerPixel ? row[i - BytesPerPixel] : 0));
                    up[i + 1] = (byte)(row[i] - (y > 0 ? rgb[((y - 1) * stride) + i] : 0));
                }

                long none = Cost(line), subCost = Cost(sub), upCost = Cost(up);
                // Ties go to no filter, then to sub. For a first row of ten pixels with all bytes
                // 200, none and up cost 30 x 56 = 1680 but sub only 3 x 56 = 168, so sub is
                // written.
                var best = none <= subCost && none <= upCost ? line : subCost <= upCost ? sub : up;
                deflate.Write(best);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Sums the bytes as signed distances from zero, so 255 counts as 1 and 128 as 128. Starts at 1
    /// to leave out the filter type byte.
    /// </summary>
    private static long Cost(byte[] filtered)
    {
        long sum = 0;
        for (int i = 1; i < filtered.Length; i++)
        {
            int v = (sbyte)filtered[i];
            sum += v < 0 ? -v : v;
        }

        return sum;
    }

    /// <summary>
    /// Restores one row from left to right, since the left neighbour must already be restored; it
    /// lies three bytes back, in the same colour channel. Compress writes only types 0 to 2, while
    /// 3 and 4 can occur in PNG files made elsewhere.
    /// </summary>
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, ReadOnlySpan<byte> above, Span<byte> row)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= BytesPerPixel ? row[i - BytesPerPixel] : 0;
            int up = above[i];
            int upLeft = i >= BytesPerPixel ? above[i - BytesPerPixel] : 0;
            int predicted = filter switch
            {
                0 => 0,
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => throw new InvalidDataException("Unknown PNG filter type " + filter + "."),
            };
            row[i] = (byte)(line[i] + predicted);
        }
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c. With a 10, b 20 and c 12 the estimate is 18, the
    /// distances are 8, 2 and 6, and b wins. Ties must favour a, then b, as the PNG format fixes,
    /// or the rows decode wrongly.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);

        // The CRC covers the type and the data, not the length.
        uint crc = UpdateCrc(UpdateCrc(0xFFFFFFFFu, type), data) ^ 0xFFFFFFFFu;
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    /// <summary>
    /// Advances a running CRC without the starting and final inversion, which callers apply. That
    /// lets WriteChunk chain type and data without joining them; empty input returns c unchanged.
    /// </summary>
    private static uint UpdateCrc(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c;
    }

    /// <summary>
    /// Each entry is the effect of eight single-bit steps on one byte value, lowest bit first. For
    /// 128, seven plain shifts bring the bit down to 1 and the eighth step yields 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
