namespace Dashvale.Engine.Hosting;

/// <summary>
/// Fits the portrait viewport inside a window of any size, as large as it goes, centred, with
/// bars on the sides that are left over. Window pixels have their origin at the top-left;
/// viewport pixels at the bottom-left.
/// </summary>
public readonly record struct Letterbox(float scale, float offsetX, float offsetY, int viewportWidth, int viewportHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int viewportWidth, int viewportHeight)
    {
        float scale = MathF.Min(windowWidth / (float)viewportWidth, windowHeight / (float)viewportHeight);
        if (scale <= 0f || float.IsNaN(scale))
        {
            scale = 1f;
        }

        float ox = (windowWidth - (viewportWidth * scale)) / 2f;
        float oy = (windowHeight - (viewportHeight * scale)) / 2f;
        return new Letterbox(scale, ox, oy, viewportWidth, viewportHeight);
    }

    /// <summary>A window pixel as a viewport pixel (bottom-left origin); may lie outside the viewport, on a bar.</summary>
    public Vector2 WindowToViewport(Vector2 window)
    {
        float x = (window.X - offsetX) / scale;
        float yDown = (window.Y - offsetY) / scale;
        return new Vector2(x, viewportHeight - yDown);
    }

    /// <summary>Where the viewport lands in the window: left, top, width, height.</summary>
    public Vector4 Destination => new(offsetX, offsetY, viewportWidth * scale, viewportHeight * scale);
}
