using Dashvale.Engine.Rendering;

namespace Dashvale.Desktop;

/// <summary>
/// Paints the loaded scene's pictures on a few spare cores while the window opens: the shown
/// ones first, then the hidden ones largest first (the first frame often shows some of them, the
/// backdrop and the track among them, and the largest take longest). Each picture's pixels are
/// a task of their own, so the first frame waits only for the pictures it draws. Once that frame
/// is drawn the rest is not wanted any more (<see cref="Stop"/>): a picture not yet begun is
/// left, and painted when it is first drawn, as any later one is.
/// </summary>
internal sealed class StartPainting
{
    private readonly Sprite[] order;
    private readonly TaskCompletionSource<byte[]>[] pixels;
    private readonly float scale;

    // The last picture a painter took, and whether the first frame is drawn.
    private int taken = -1;
    private volatile bool stopped;

    /// <param name="scale">The raster scale every picture is painted at.</param>
    /// <param name="painters">How many cores paint at once.</param>
    public StartPainting(IReadOnlyList<Sprite> shown, IReadOnlyList<Sprite> hidden, float scale, int painters)
    {
        this.scale = scale;
        // The hidden ones largest first; pictures of one size keep the scene's order.
        var bySize = new int[hidden.Count];
        for (int i = 0; i < bySize.Length; i++)
        {
            bySize[i] = i;
        }

        Array.Sort(bySize, (a, b) =>
        {
            int larger = Area(hidden[b]).CompareTo(Area(hidden[a]));
            return larger != 0 ? larger : a.CompareTo(b);
        });

        order = new Sprite[shown.Count + hidden.Count];
        for (int i = 0; i < shown.Count; i++)
        {
            order[i] = shown[i];
        }

        for (int i = 0; i < bySize.Length; i++)
        {
            order[shown.Count + i] = hidden[bySize[i]];
        }

        pixels = new TaskCompletionSource<byte[]>[order.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        for (int p = 0; p < Math.Min(painters, order.Length); p++)
        {
            Task.Run(Paint);
        }
    }

    /// <summary>The pictures, in the order they are painted.</summary>
    public IReadOnlyList<Sprite> sprites => order;

    /// <summary>The raster scale the pixels are painted at.</summary>
    public float rasterScale => scale;

    /// <summary>The pixels of <see cref="sprites"/>[<paramref name="index"/>], as <see cref="SpriteRasterizer.Rasterize"/> paints them.</summary>
    public Task<byte[]> PixelsOf(int index) => pixels[index].Task;

    /// <summary>
    /// No picture is begun from now on; those not begun end cancelled. Whoever still wants one
    /// paints it itself.
    /// </summary>
    public void Stop()
    {
        stopped = true;
        for (int i = Volatile.Read(ref taken) + 1; i < pixels.Length; i++)
        {
            // A painter that took this one meanwhile finds it cancelled and drops its pixels.
            pixels[i].TrySetCanceled();
        }
    }

    private static long Area(Sprite sprite) => (long)sprite.width * sprite.height;

    private void Paint()
    {
        while (!stopped)
        {
            int i = Interlocked.Increment(ref taken);
            if (i >= order.Length)
            {
                return;
            }

            try
            {
                pixels[i].TrySetResult(SpriteRasterizer.Rasterize(order[i], scale));
            }
            catch (Exception e)
            {
                pixels[i].TrySetException(e);
            }
        }
    }
}
