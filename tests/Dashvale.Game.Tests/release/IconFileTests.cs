/*
 * Builds the .ico and .icns containers in memory from freshly painted PNGs, then parses their
 * bytes by hand. The ICO test follows a little-endian table of fixed 16-byte entries to each
 * picture; the ICNS test steps through big-endian chunks laid end to end. Both hand each picture
 * to PngSize, so the size a container declares is held against the size written in the PNG itself.
 */
using System.Buffers.Binary;
using System.Text;
using Dashvale.Icon;

namespace Dashvale.Game.Tests.Release;

/// <summary>The icon containers read back as Windows and macOS read them: every size there, each a PNG of that size.</summary>
public class IconFileTests
{
    // A PNG's side from its IHDR chunk, which follows the eight-byte signature.
    private static (int width, int height) PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }), "not a PNG");
        Assert.Equal("IHDR", Encoding.ASCII.GetString(png.Slice(12, 4)));
        // The chunk's length takes bytes 8 to 11 and its name 12 to 15, so the width starts at 16
        // and the height at 20, both big-endian.
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(png[16..]), (int)BinaryPrimitives.ReadUInt32BigEndian(png[20..]));
    }

    [Fact]
    public void IcoHoldsEveryWindowsSizeAsAPngOfThatSize()
    {
        var pictures = new List<(int, byte[])>();
        foreach (int size in IcoFile.Sizes)
        {
            pictures.Add((size, IconPng.Paint(size)));
        }

        byte[] ico = IcoFile.Build(pictures);
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));

        var found = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // Entries follow a 6-byte header, so the second one starts at byte 22.
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // One byte cannot hold 256, so the format writes that side as 0.
            int side = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(side, entry[1] == 0 ? 256 : entry[1]);
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.InRange(offset + length, 0, ico.Length);
            Assert.Equal((side, side), PngSize(ico.AsSpan(offset, length)));
            found.Add(side);
        }

        // The shell's sizes: the large view, the list and the taskbar, the title bar.
        Assert.Equal([16, 24, 32, 48, 64, 256], found.Order());
    }

    [Fact]
    public void IcnsHoldsEachChunkTypesSizeAsAPng()
    {
        var pngs = new List<byte[]>();
        foreach (var (_, size) in IcnsFile.Types)
        {
            pngs.Add(IconPng.Paint(size));
        }

        byte[] icns = IcnsFile.Build(pngs);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));

        // Apple's sizes for these types, independent of the writer's table.
        var expected = new Dictionary<string, int> { ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        var found = new Dictionary<string, int>();
        int at = 8;
        while (at < icns.Length)
        {
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            // A chunk's length counts its own 8-byte header, so 9 is the least that carries any
            // data. The bound also keeps the loop moving forward and inside the file.
            Assert.InRange(length, 9, icns.Length - at);
            var (w, h) = PngSize(icns.AsSpan(at + 8, length - 8));
            Assert.Equal(w, h);
            found[type] = w;
            at += length;
        }

        Assert.Equal(icns.Length, at);
        Assert.Equal(expected, found);
    }
}
