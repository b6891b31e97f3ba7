using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Dashvale.Engine.Storage;
using SkiaSharp;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Writes 8-bit RGB images as PNG files with SkiaSharp's encoder (screenshots and camera
/// images), and reads PNG files back as RGB for tests and tools. Pixels are rows top to
/// bottom, three bytes a pixel. One writer keeps its conversion buffer between images.
/// </summary>
public sealed class PngFile
{
    // No row filter and the fastest deflate, from four-byte pixels whose fourth byte is unused:
    // measured on a 450 x 800 frame, 4.1 ms and 70 KB, against 6.1 ms and 76 KB with the Sub
    // filter from RGBA; no other filter was faster, and adaptive filters or level 6 took two
    // to three times as long for files a tenth smaller.
    private static readonly SKPngEncoderOptions Fast = new(SKPngEncoderFilterFlags.None, 1);

    private byte[] rgbx = [];

    /// <summary>
    /// Writes the image to a file by <see cref="OutputFile"/>'s rule: a plain file is replaced
    /// whole through a temporary file beside it (a reader never sees half an image), a device or
    /// a FIFO is written into as it is; missing folders are made. The image is encoded in memory
    /// first and only then written, by our own code: a full disk or a failing device is an
    /// <see cref="IOException"/> here, never an error inside the encoder's callbacks (which
    /// nothing could catch). Not flushed to the disk: a picture is made again far more cheaply
    /// than a save.
    /// </summary>
    public void Write(string path, int width, int height, ReadOnlySpan<byte> rgb)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using var png = Encode(width, height, rgb);
        OutputFile.Write(path, png.AsSpan(), durable: false, open ?? OutputFile.OpenOnDisk);
    }

    /// <summary>Opens the streams the files are written through, in place of the disk's (tests give a full one).</summary>
    internal Func<string, FileMode, Stream>? open { get; set; }

    /// <summary>Any PNG file's pixels as RGB (alpha dropped).</summary>
    public static (int width, int height, byte[] rgb) ReadRgb(string path)
    {
        using var codec = SKCodec.Create(path) ?? throw new InvalidDataException("Not a PNG file that can be read: " + path);
        using var bitmap = SKBitmap.Decode(codec, codec.Info.WithColorType(SKColorType.Rgba8888).WithAlphaType(SKAlphaType.Unpremul))
            ?? throw new InvalidDataException("The PNG file cannot be decoded: " + path);

        int w = bitmap.Width, h = bitmap.Height;
        var source = bitmap.GetPixelSpan();
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            var row = source.Slice(y * bitmap.RowBytes, w * 4);
            for (int x = 0; x < w; x++)
            {
                rgb[((y * w) + x) * 3] = row[x * 4];
                rgb[(((y * w) + x) * 3) + 1] = row[(x * 4) + 1];
                rgb[(((y * w) + x) * 3) + 2] = row[(x * 4) + 2];
            }
        }

        return (w, h, rgb);
    }

    // Four pixels a step: twelve RGB bytes spread to sixteen, the fourth byte of each left zero.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ToRgbx(ReadOnlySpan<byte> rgb)
    {
        int pixels = rgb.Length / 3;
        if (rgbx.Length != pixels * 4)
        {
            rgbx = new byte[pixels * 4];
        }

        var spread = Vector128.Create((byte)0, 1, 2, 0xFF, 3, 4, 5, 0xFF, 6, 7, 8, 0xFF, 9, 10, 11, 0xFF);
        var target = rgbx.AsSpan();
        int i = 0, j = 0;
        for (; i + 16 <= rgb.Length; i += 12, j += 16)
        {
            Vector128.Shuffle(Vector128.Create(rgb.Slice(i, 16)), spread).CopyTo(target.Slice(j, 16));
        }

        for (; i < rgb.Length; i += 3, j += 4)
        {
            target[j] = rgb[i];
            target[j + 1] = rgb[i + 1];
            target[j + 2] = rgb[i + 2];
        }
    }

    // Into the encoder's own memory: nothing of ours runs inside the encoder.
    private SKData Encode(int width, int height, ReadOnlySpan<byte> rgb)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException("The image must be at least 1 x 1, not " + width + " x " + height + ".");
        }

        long expected = (long)width * height * 3;
        if (rgb.Length != expected)
        {
            throw new ArgumentException("A " + width + " x " + height + " RGB image needs " + expected + " bytes, not " + rgb.Length + ".", nameof(rgb));
        }

        ToRgbx(rgb);
        var pin = GCHandle.Alloc(rgbx, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgb888x, SKAlphaType.Opaque), pin.AddrOfPinnedObject(), width * 4);
            return pixmap.Encode(Fast) ?? throw new IOException("The image could not be encoded as PNG.");
        }
        finally
        {
            pin.Free();
        }
    }
}
