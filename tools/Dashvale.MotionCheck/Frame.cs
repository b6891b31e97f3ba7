/*
 * Loads a PNG as RGB bytes and finds the connected pieces of a target's colours in it. Blobs first
 * marks each pixel that matches the target, then flood-fills from each marked pixel not yet seen,
 * summing positions as it goes. A finished piece becomes a Blob at its centroid if it passes the
 * border, size and band tests. The working arrays belong to one call, so a loaded frame can be
 * searched for several targets in turn.
 */
using Dashvale.Engine.Rendering;

namespace Dashvale.MotionCheck;

/// <summary>One saved frame, and the blobs of a target's colours in it (4-connected pieces that do not touch the border).</summary>
internal sealed class Frame
{
    private readonly int width;
    private readonly int height;
    private readonly byte[] rgb;

    private Frame(int width, int height, byte[] rgb)
    {
        this.width = width;
        this.height = height;
        this.rgb = rgb;
    }

    public static Frame Load(string path)
    {
        var (w, h, rgb) = PngFile.ReadRgb(path);
        return new Frame(w, h, rgb);
    }

    public List<Blob> Blobs(Target target)
    {
        var inside = new bool[width * height];
        for (int i = 0; i < inside.Length; i++)
        {
            inside[i] = target.Matches(rgb[i * 3], rgb[(i * 3) + 1], rgb[(i * 3) + 2]);
        }

        var found = new List<Blob>();
        var seen = new bool[inside.Length];
        var stack = new Stack<int>();
        for (int start = 0; start < inside.Length; start++)
        {
            if (!inside[start] || seen[start])
            {
                continue;
            }

            long sx = 0, sy = 0;
            int area = 0;
            bool edge = false;
            // Pixels are marked when pushed, not when popped, so none is stacked or counted twice.
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int p = stack.Pop();
                int x = p % width, y = p / width;
                sx += x;
                sy += y;
                area++;
                // A piece that touches the border is still filled to its end; stopping early would
                // leave its rest to be found as a separate piece.
                edge |= x == 0 || y == 0 || x == width - 1 || y == height - 1;
                Visit(x - 1, y);
                Visit(x + 1, y);
                Visit(x, y - 1);
                Visit(x, y + 1);
            }

            // A piece cut by the border changes shape as it moves, so its centroid lies.
            if (!edge && area >= target.minArea && target.InBand((double)sy / area, height))
            {
                found.Add(new Blob((double)sx / area, (double)sy / area, area));
            }
        }

        return found;

        void Visit(int x, int y)
        {
            // Without the x tests, x = -1 would index the last pixel of the row above and join
            // pieces across the sides.
            if (x < 0 || y < 0 || x >= width || y >= height)
            {
                return;
            }

            int q = (y * width) + x;
            if (inside[q] && !seen[q])
            {
                seen[q] = true;
                stack.Push(q);
            }
        }
    }
}

internal readonly record struct Blob(double x, double y, int area);
