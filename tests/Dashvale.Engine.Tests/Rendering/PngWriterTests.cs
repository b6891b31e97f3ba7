/*
 * Checks the PNG encoder and decoder against the file format and against each other. Gradient
 * supplies test pixels, Chunks takes an encoded file apart so that its layout and checksums can be
 * examined, and WriteChunk builds a file by hand for the row filters that the encoder does not
 * produce. The remaining tests cover a round trip through disk and the refusal of bad sizes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Dashvale.Engine.Rendering;

namespace Dashvale.Engine.Tests.Rendering;

public class PngWriterTests
{
    private static byte[] Gradient(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = ((y * width) + x) * 3;
                // The divisor is at least 1, so an image one pixel wide or high does not divide by
                // zero.
                rgb[i] = (byte)(x * 255 / Math.Max(1, width - 1));
                rgb[i + 1] = (byte)(y * 255 / Math.Max(1, height - 1));

                // A flat band, so the rows are not all alike for the filter choice.
                rgb[i + 2] = (byte)(x < width / 2 ? 200 : (x * 37) + (y * 11));
            }
        }

        return rgb;
    }

    // Every chunk as (type, data, stored CRC, CRC computed over type and data).
    private static List<(string type, byte[] data, uint stored, uint computed)> Chunks(byte[] png)
    {
        var chunks = new List<(string, byte[], uint, uint)>();
        // Chunks begin after the eight signature bytes. Each is a four-byte length, a four-byte
        // type, the data and a four-byte CRC, so the next one starts 12 + length further on.
        for (int at = 8; at < png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            chunks.Add((
                System.Text.Encoding.ASCII.GetString(typeAndData[..4]),
                typeAndData[4..].ToArray(),
                BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)),
                PngWriter.Crc32(typeAndData)));
            at += 12 + length;
        }

        return chunks;
    }

    [Fact]
    public void FileStartsWithTheSignatureAndAnRgbHeader()
    {
        byte[] png = PngWriter.EncodeRgb(3, 2, Gradient(3, 2));

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = Chunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.ConvertAll(c => c.type));
        var header = chunks[0].data;
        Assert.Equal(13, header.Length);
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        Assert.Equal(8, header[8]);
        Assert.Equal(2, header[9]);
        Assert.Equal(new byte[] { 0, 0, 0 }, header[10..]);
    }

    [Fact]
    public void EveryChunkCarriesTheRightCrc()
    {
        // The standard check value, so the table itself is right.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));

        byte[] png = PngWriter.EncodeRgb(5, 4, Gradient(5, 4));
        Assert.All(Chunks(png), c => Assert.Equal(c.computed, c.stored));

        // IEND is always the same twelve bytes.
        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82 }, png[^12..]);

        // A damaged byte is caught when reading back.
        png[png.Length - 20] ^= 0x40;
        Assert.Throws<InvalidDataException>(() => PngWriter.DecodeRgb(png));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(17, 9)]
    [InlineData(64, 3)]
    public void ImageSurvivesARoundTripThroughAFile(int width, int height)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dashvale-png-" + Guid.NewGuid().ToString("N"));
        // Neither folder exists yet, so the first write has to create both levels.
        string path = Path.Combine(folder, "shots", "frame@12.png");
        try
        {
            var rgb = Gradient(width, height);

            // Writing over an older image replaces it whole and leaves no temporary file behind.
            PngWriter.WriteRgb(path, 2, 1, [1, 2, 3, 4, 5, 6]);
            PngWriter.WriteRgb(path, width, height, rgb);

            var (w, h, read) = PngWriter.ReadRgb(path);
            Assert.Equal((width, height), (w, h));
            Assert.Equal(rgb, read);
            Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(2, 2, 11)]
    [InlineData(2, 2, 13)]
    [InlineData(0, 1, 0)]
    [InlineData(1, -1, 3)]
    public void WrongSizeOrBufferIsRejected(int width, int height, int bytes)
    {
        // A 2 x 2 image needs exactly 12 bytes, so 11 and 13 both fail. The zero width is refused
        // even though its empty buffer has the matching length. Assert.Throws wants this exact
        // exception type, not a derived one.
        Assert.Throws<ArgumentException>(() => PngWriter.EncodeRgb(width, height, new byte[bytes]));
    }

    // The writer only uses filters 0 to 2; the reader also takes Average (3) and Paeth (4),
    // checked on a 2 x 2 image whose second row adds 1 to each predicted byte.
    [Theory]
    [InlineData(3, new byte[] { 6, 11, 16, 24, 31, 39 })]
    [InlineData(4, new byte[] { 11, 21, 31, 41, 51, 61 })]
    public void ReaderUndoesAverageAndPaethFilters(byte filter, byte[] expectedSecondRow)
    {
        // Each row is a filter byte and six colour bytes. Average predicts half of left plus
        // above, rounded down: the fourth byte has 6 on its left and 40 above, so 23 + 1 = 24.
        // Paeth picks the byte above here: with 11 left, 40 above and 10 above-left the estimate
        // is 41, nearest to 40, which gives 41.
        byte[] scanlines = [0, 10, 20, 30, 40, 50, 60, filter, 1, 1, 1, 1, 1, 1];
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", [0, 0, 0, 2, 0, 0, 0, 2, 8, 2, 0, 0, 0]);
        var idat = new MemoryStream();
        // The compressor must be disposed before the bytes are taken, since only then is the end
        // of the zlib stream written out.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
        {
            z.Write(scanlines);
        }

        WriteChunk(png, "IDAT", idat.ToArray());
        WriteChunk(png, "IEND", []);

        var (_, _, rgb) = PngWriter.DecodeRgb(png.ToArray());
        Assert.Equal(expectedSecondRow, rgb[6..]);
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data together. Mixing the
    /// two up makes a file that the reader rejects.
    /// </summary>
    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        var typeAndData = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(typeAndData, 0);
        data.CopyTo(typeAndData, 4);
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(typeAndData);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngWriter.Crc32(typeAndData));
        output.Write(word);
    }
}
