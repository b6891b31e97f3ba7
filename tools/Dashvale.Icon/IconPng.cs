using System.Runtime.InteropServices;
using Dashvale.Game.Scene;
using SkiaSharp;

namespace Dashvale.Icon;

/// <summary>The game's icon painted at one size, as the PNG an icon container holds (RGBA, as Windows and macOS expect).</summary>
public static class IconPng
{
    public static byte[] Paint(int size)
    {
        byte[] rgba = AppIconArt.Paint(size, alpha: true);
        var pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul), pin.AddrOfPinnedObject(), size * 4);
            using var png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                ?? throw new InvalidOperationException("The icon could not be encoded as PNG.");
            return png.ToArray();
        }
        finally
        {
            pin.Free();
        }
    }
}
