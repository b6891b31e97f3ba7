using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Writes 8-bit RGB images as PNG files with SkiaSharp's encoder (screenshots and camera
/// images), and reads PNG files back as RGB for tests and tools. Pixels are rows top to
/// bottom, three bytes a pixel. One writer keeps its conversion buffer between images.
/// </summary>
public sealed class PngFile
{
    // The Sub filter with the fastest deflate: a few milliseconds for a 450 x 800 frame, a
    // little larger than the best compression, which took four times as long.
    private static readonly SKPngEncoderOptions Fast = new(SKPngEncoderFilterFlags.Sub, 1);

    private byte[] rgba = [];

    /// <summary>
    /// Writes the image to a file. A temporary file in the same folder is filled, then moved
    /// over the target, so a reader never sees half an image; missing folders are made.
    /// Not flushed to the disk: a picture is made again far more cheaply than a save.
    /// </summary>
    public void Write(string path, int width, int height, ReadOnlySpan<byte> rgb)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException("The image must be at least 1 x 1, not " + width + " x " + height + ".");
        }

        long expected = (long)width * height * 3;
        if (rgb.Length != expected)
        {
            throw new ArgumentException("A " + width + " x " + height + " RGB image needs " + expected + " bytes, not " + rgb.Length + ".", nameof(rgb));
        }

        ToRgba(rgb);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(folder);
        string temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                Encode(file, width, height);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ToRgba(ReadOnlySpan<byte> rgb)
    {
        int pixels = rgb.Length / 3;
        if (rgba.Length != pixels * 4)
        {
            rgba = new byte[pixels * 4];
        }

        for (int i = 0, j = 0; i < rgb.Length; i += 3, j += 4)
        {
            rgba[j] = rgb[i];
            rgba[j + 1] = rgb[i + 1];
            rgba[j + 2] = rgb[i + 2];
            rgba[j + 3] = 255;
        }
    }

    private void Encode(Stream output, int width, int height)
    {
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque), pin.AddrOfPinnedObject(), width * 4);
            if (!pixmap.Encode(output, Fast))
            {
                throw new IOException("The image could not be encoded as PNG.");
            }
        }
        finally
        {
            pin.Free();
        }
    }
}
