/*
 * Uploads everything a recorded draw list needs once, in the constructor, so that Paint does
 * nothing but issue the recorded calls. Each Paint fills the render texture that the window loop
 * then draws through frame. A raylib window must be open from construction until Dispose, because
 * the textures live in its graphics context.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dashvale.Benchmarks.BareWindow;

/// <summary>Paints recorded frames into a render texture, cycling through them.</summary>
internal sealed unsafe class ReplayPainter : IDisposable
{
    private readonly RecordedFrames list;
    private readonly Texture2D[] textures;
    private readonly RenderTexture2D target;
    private readonly Font font;
    /// <summary>
    /// True only for a font loaded here; the default font belongs to raylib and must not be
    /// unloaded by Dispose.
    /// </summary>
    private readonly bool ownFont;

    public ReplayPainter(RecordedFrames list)
    {
        this.list = list;
        target = LoadRenderTexture(list.width, list.height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        textures = new Texture2D[list.textures.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            // The content does not change what a draw costs; the size, filter and wrap do.
            var (w, h, repeat) = list.textures[i];
            // A recorded size of zero is raised to one pixel, so there is always an image to
            // upload.
            var image = GenImageGradientLinear(Math.Max(1, w), Math.Max(1, h), 45, new Color(255, 200, 80, 255), new Color(40, 90, 200, 0));
            textures[i] = LoadTextureFromImage(image);
            // The pixels are on the graphics card by now, so the copy in memory can go.
            UnloadImage(image);
            SetTextureFilter(textures[i], TextureFilter.Bilinear);
            SetTextureWrap(textures[i], repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }

        font = GetFontDefault();
        if (list.fontPath != null)
        {
            var loaded = LoadFontEx(list.fontPath, 64, list.codepoints, list.codepoints.Length);
            // If the check fails, the default font stays in use and ownFont stays false.
            if (IsFontValid(loaded))
            {
                SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
                ownFont = true;
            }
        }
    }

    /// <summary>
    /// Render textures are stored bottom-up, which is why the caller draws this with a negative
    /// source height.
    /// </summary>
    public Texture2D frame => target.Texture;

    public void Paint(int frameNumber)
    {
        // Wraps round: with 10 recorded frames, frame 23 paints number 3. The list must hold at
        // least one frame, since the remainder by zero throws.
        var f = list.frames[frameNumber % list.frames.Length];
        BeginTextureMode(target);
        ClearBackground(ToColor(f.clear));
        var calls = f.calls;
        for (int i = 0; i < calls.Length; i++)
        {
            // A reference avoids copying the whole struct for each call.
            ref readonly var c = ref calls[i];
            switch (c.kind)
            {
                case RecordedFrames.CallKind.Texture:
                    // A negative source width or height mirrors the image, and the recorder relies
                    // on that for flipped sprites.
                    DrawTexturePro(textures[c.index], ToRect(c.a), ToRect(c.b), c.origin, c.rotation, ToColor(c.color));
                    break;
                case RecordedFrames.CallKind.Rectangle:
                    DrawRectanglePro(ToRect(c.b), c.origin, c.rotation, ToColor(c.color));
                    break;
                case RecordedFrames.CallKind.Circle:
                    DrawCircleV(new System.Numerics.Vector2(c.a.X, c.a.Y), c.a.Z, ToColor(c.color));
                    break;
                case RecordedFrames.CallKind.Glyph:
                    DrawTextCodepoint(font, c.index, new System.Numerics.Vector2(c.a.X, c.a.Y), c.a.Z, ToColor(c.color));
                    break;
                case RecordedFrames.CallKind.Scissor:
                    BeginScissorMode((int)c.a.X, (int)c.a.Y, (int)c.a.Z, (int)c.a.W);
                    break;
                case RecordedFrames.CallKind.EndScissor:
                    EndScissorMode();
                    break;
            }
        }

        EndTextureMode();
    }

    public void Dispose()
    {
        foreach (var t in textures)
        {
            UnloadTexture(t);
        }

        UnloadRenderTexture(target);
        if (ownFont)
        {
            UnloadFont(font);
        }
    }

    private static Rectangle ToRect(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Red sits in the highest byte and alpha in the lowest, matching the recorder's Pack:
    /// 0xFF8000C0 becomes 255, 128, 0, 192.
    /// </summary>
    private static Color ToColor(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);
}
