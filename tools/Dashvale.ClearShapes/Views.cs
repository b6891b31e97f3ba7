/*
 * Turns pictures into greyscale or simulated colour-blind versions and saves them as PNG. Apply
 * does the pixel work in place, choosing Grey or Simulate by the matrix it is given; WriteGrey and
 * WriteStrip decode files, pass it the empty matrix and hand the result to Save. Because Apply
 * overwrites its bitmap, the colour version must be saved before the call, as WriteStrip does.
 */
using SkiaSharp;

namespace Dashvale.ClearShapes;

/// <summary>
/// The ways a picture is seen on the sheet: as it is, in greyscale (Rec. 709 luma), and as
/// the three kinds of dichromat see it (Machado, Oliveira and Fernandes 2009, full severity,
/// applied to linear light).
/// </summary>
internal static class Views
{
    /// <summary>
    /// A nine-number matrix is read row by row: the first three weigh linear red, green and blue
    /// into the new red, the next three into green, the last three into blue. Each row sums to
    /// about 1, so greys stay nearly unchanged.
    /// </summary>
    public static readonly (string name, float[]? matrix)[] All =
    [
        ("colour", null),
        ("greyscale", []),
        ("protanopia", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f]),
        ("deuteranopia", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f]),
        ("tritanopia", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f]),
    ];

    /// <summary>Turns every pixel of <paramref name="bitmap"/> (opaque RGBA) as <paramref name="matrix"/> says: null leaves it, empty makes it grey.</summary>
    public static void Apply(SKBitmap bitmap, float[]? matrix)
    {
        if (matrix == null)
        {
            return;
        }

        for (int y = 0; y < bitmap.Height; y++)
        {
            for (int x = 0; x < bitmap.Width; x++)
            {
                var p = bitmap.GetPixel(x, y);
                bitmap.SetPixel(x, y, matrix.Length == 0 ? Grey(p) : Simulate(p, matrix));
            }
        }
    }

    public static void WriteGrey(string from, string to)
    {
        using var picture = SKBitmap.Decode(from) ?? throw new IOException("cannot read " + from);
        using var rgba = picture.Copy(SKColorType.Rgba8888) ?? throw new IOException("cannot convert " + from);
        Apply(rgba, []);
        Save(rgba, to);
    }

    /// <summary>The pictures side by side with a small gap, written as they are and in greyscale.</summary>
    public static void WriteStrip(string colour, string grey, IReadOnlyList<string> pictures)
    {
        const int gap = 8;
        var loaded = new List<SKBitmap>();
        // Decoding happens inside the try, so when a later path cannot be read the pictures
        // already loaded are still disposed.
        try
        {
            foreach (string path in pictures)
            {
                loaded.Add(SKBitmap.Decode(path) ?? throw new IOException("cannot read " + path));
            }

            // Starting from one gap gives a margin on both sides: two 450x800 pictures make 8 +
            // 458 + 458 = 924 wide and 800 + 16 = 816 high.
            int width = gap, height = 0;
            foreach (var p in loaded)
            {
                width += p.Width + gap;
                height = Math.Max(height, p.Height + (2 * gap));
            }

            using var strip = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using (var canvas = new SKCanvas(strip))
            {
                canvas.Clear(SKColors.White);
                int x = gap;
                foreach (var p in loaded)
                {
                    using var image = SKImage.FromBitmap(p);
                    canvas.DrawImage(image, x, gap, SKSamplingOptions.Default);
                    x += p.Width + gap;
                }
            }

            Save(strip, colour);
            Apply(strip, []);
            Save(strip, grey);
        }
        finally
        {
            loaded.ForEach(p => p.Dispose());
        }
    }

    public static void Save(SKBitmap bitmap, string path)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        encoded.SaveTo(file);
    }

    private static SKColor Grey(SKColor p)
    {
        // Weighs the stored bytes directly, without the linear light Simulate uses; pure green
        // gives 0.7152 * 255, rounded to 182.
        byte l = (byte)Math.Clamp(MathF.Round((0.2126f * p.Red) + (0.7152f * p.Green) + (0.0722f * p.Blue)), 0f, 255f);
        return new SKColor(l, l, l, p.Alpha);
    }

    private static SKColor Simulate(SKColor p, float[] m)
    {
        float r = ToLinear(p.Red), g = ToLinear(p.Green), b = ToLinear(p.Blue);
        return new SKColor(
            ToByte((m[0] * r) + (m[1] * g) + (m[2] * b)),
            ToByte((m[3] * r) + (m[4] * g) + (m[5] * b)),
            ToByte((m[6] * r) + (m[7] * g) + (m[8] * b)),
            p.Alpha);
    }

    /// <summary>
    /// Undoes the sRGB curve, since the matrices work on linear light: 128 becomes about 0.216,
    /// while 10 and below take the straight segment.
    /// </summary>
    private static float ToLinear(byte v)
    {
        float c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }

    private static byte ToByte(float linear)
    {
        // The matrices can push a channel out of range: under protanopia pure green gives red
        // 1.053 and pure red gives blue -0.004. Clamping pins these to 255 and 0 before the cast
        // to byte.
        float c = Math.Clamp(linear, 0f, 1f);
        float s = c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1f / 2.4f)) - 0.055f;
        return (byte)MathF.Round(s * 255f);
    }
}
