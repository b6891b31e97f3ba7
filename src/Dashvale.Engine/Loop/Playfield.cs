namespace Dashvale.Engine.Loop;

/// <summary>
/// The part of the viewport the game plays in, in viewport pixels from the bottom-left. A viewport
/// as narrow as 9:16 or narrower is all playfield; a wider one holds a 9:16 playfield as tall as
/// the viewport, centred, the way the window letterboxes the viewport. The camera, the interface,
/// <see cref="Screen"/> and the pointer as the game reads it all count pixels from the
/// playfield's own corner, so a landscape viewport plays exactly as a 9:16 one of its height;
/// the bars beside it are painted with the scene's backdrop.
/// </summary>
public readonly record struct Playfield(int x, int y, int width, int height)
{
    /// <summary>The widest playfield, width over height.</summary>
    public const float WidestAspect = 9f / 16f;

    public static Playfield Of(int viewportWidth, int viewportHeight)
    {
        // Whole pixels compared, so 9:16 itself (450 x 800, 1080 x 1920) is never letterboxed.
        if ((long)viewportWidth * 16 <= (long)viewportHeight * 9)
        {
            return new Playfield(0, 0, viewportWidth, viewportHeight);
        }

        int w = Math.Max(1, (int)MathF.Round(viewportHeight * WidestAspect));
        return new Playfield((viewportWidth - w) / 2, 0, w, viewportHeight);
    }

    /// <summary>Whether the playfield leaves bars in a viewport of this size.</summary>
    public bool Letterboxes(int viewportWidth, int viewportHeight) => width != viewportWidth || height != viewportHeight;

    /// <summary>A viewport pixel as a playfield pixel; a point on a bar lies outside 0..width.</summary>
    public Vector2 FromViewport(Vector2 viewport) => new(viewport.X - x, viewport.Y - y);
}
