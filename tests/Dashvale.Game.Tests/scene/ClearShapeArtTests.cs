using System.Globalization;
using Dashvale.Engine.Rendering;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

public class ClearShapeArtTests
{
    // How far apart two looks must stay in greyscale: the mean difference of their brightness
    // (0 black, 1 white) over the ball's disc, at the turn where they look most alike. The plain
    // looks come as close as 0.13 (red and blue), most pairs of them under 0.2.
    private const float Margin = 0.2f;

    // The disc compared, in world units: the shot's body and every ball's outline lie inside it.
    private const float Reach = 0.3f;
    private const float Step = 0.008f;

    // The sky the balls fly over, in greyscale.
    private static readonly float Sky = Luma(0xCD, 0xEB, 0xFA);

    /// <summary>
    /// Every pair of the clear looks, the six balls and the shot, is told apart without colour:
    /// turned to greyscale over the sky, at the same world scale and turned to the angle where
    /// they are most alike (balls spin as they fly), their pictures still differ clearly.
    /// </summary>
    [Fact]
    public void EveryClearLookDiffersFromEveryOtherInGreyscaleAtAnyTurn()
    {
        var looks = Enumerable.Range(0, HazardArt.balls.Length).Select(ClearShapeArt.Ball).Append(ClearShapeArt.SpecialBall()).ToArray();
        var grey = looks.Select(Greyscale).ToArray();
        var alike = new List<string>();
        for (int a = 0; a < looks.Length; a++)
        {
            for (int b = a + 1; b < looks.Length; b++)
            {
                float d = LeastDifference(grey[a], grey[b]);
                if (d < Margin)
                {
                    alike.Add(looks[a].name + " and " + looks[b].name + " " + d.ToString("0.000", CultureInfo.InvariantCulture));
                }
            }
        }

        Assert.True(alike.Count == 0, "too alike in greyscale: " + string.Join(", ", alike));
    }

    // The look's brightness over the sky at world points round its centre, row by row.
    private static float[,] Greyscale(Sprite sprite)
    {
        var px = SpriteRasterizer.Rasterize(sprite);
        int n = (int)MathF.Ceiling(Reach / Step);
        var grey = new float[(2 * n) + 1, (2 * n) + 1];
        for (int j = -n; j <= n; j++)
        {
            for (int i = -n; i <= n; i++)
            {
                int x = (int)MathF.Floor((sprite.width * sprite.pivot.X) + (i * Step * sprite.pixelsPerUnit));
                int y = (int)MathF.Floor((sprite.height * (1f - sprite.pivot.Y)) + (j * Step * sprite.pixelsPerUnit));
                float value = Sky;
                if (x >= 0 && y >= 0 && x < sprite.width && y < sprite.height)
                {
                    int k = ((y * sprite.width) + x) * 4;
                    float alpha = px[k + 3] / 255f;
                    value = (Luma(px[k], px[k + 1], px[k + 2]) * alpha) + (Sky * (1f - alpha));
                }

                grey[j + n, i + n] = value;
            }
        }

        return grey;
    }

    // The mean brightness difference over the disc, least over every turn of the second look.
    private static float LeastDifference(float[,] a, float[,] b)
    {
        int n = a.GetLength(0) / 2;
        float least = float.MaxValue;
        for (int degrees = 0; degrees < 360; degrees += 3)
        {
            float angle = degrees * MathF.PI / 180f, cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            float sum = 0f;
            int count = 0;
            for (int j = -n; j <= n; j++)
            {
                for (int i = -n; i <= n; i++)
                {
                    if ((i * i) + (j * j) > n * n)
                    {
                        continue;
                    }

                    int ti = (int)MathF.Round((cos * i) - (sin * j)), tj = (int)MathF.Round((sin * i) + (cos * j));
                    ti = Math.Clamp(ti, -n, n);
                    tj = Math.Clamp(tj, -n, n);
                    sum += MathF.Abs(a[j + n, i + n] - b[tj + n, ti + n]);
                    count++;
                }
            }

            least = MathF.Min(least, sum / count);
        }

        return least;
    }

    private static float Luma(byte r, byte g, byte b) => ((0.2126f * r) + (0.7152f * g) + (0.0722f * b)) / 255f;
}
