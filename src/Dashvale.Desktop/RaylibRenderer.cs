using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EColor = Dashvale.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Dashvale.Desktop;

/// <summary>
/// Paints the engine's draw list with raylib into a render texture as large as the window, in
/// the display's own pixels (a HiDPI screen has more of them than the window has units), which
/// the window then shows one texel to one pixel: the viewport letterboxed in the middle, and the
/// bars beside it painted with the scene's backdrop as a wide viewport's are, never black. The
/// game keeps its viewport coordinates, scaled and moved here. Captures have the viewport's size
/// whatever the window's, painted again at that size; a camera's shot has the size its
/// playfield is drawn at. Every sprite
/// becomes one texture, made the first time it is drawn: all the sprites a frame needs anew are
/// rasterized together on every core, then uploaded; a window that grows past what they were
/// rasterized for has them rasterized again, larger, and the glyphs loaded larger. Pictures read
/// from files (each death's, on the share card) are freed once they are no longer drawn
/// (<see cref="TextureCache{TTexture}"/>), so the textures do not pile up over a long session.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    // Fonts are loaded large and drawn scaled down with filtering: the game's largest text
    // (44 viewport pixels) stays sharp up to a scale of about 1.5 with the small atlas.
    private const int FontBaseSize = 64;
    private const int LargeFontBaseSize = 128;
    private const float LargeFontFrom = 1.5f;

    // The art is drawn at about 0.8 of the size it is rasterized at, so it stays sharp at
    // frame scales up to this before it is rasterized larger (in quarter steps, up to the cap).
    private const float ArtHeadroom = 1.25f;
    private const float MaxRasterScale = 3f;

    // Loaded up front: ASCII, Latin-1 and the symbols the game's texts use; any other
    // character a text brings is added the first time it is drawn.
    private const string Symbols = "▶◀✓✔✕✖★☆←→↑↓•…–—‘’“”€×";

    private readonly TextureCache<Texture2D> textures;
    private readonly HashSet<int> repeating = [];
    private readonly DrawListBuilder builder = new();
    private readonly Stack<Vector4> clips = new();
    private readonly GameFont metrics = GameFont.shared;
    private readonly List<int> codepoints = [];
    private readonly HashSet<int> loadedCodepoints = [];
    private readonly List<Sprite> unmade = [];

    // The pictures painted on other cores since before the window opened, by sprite id, kept
    // until the first frame is drawn.
    private StartPainting? painting;
    private Dictionary<int, int>? paintingIndex;
    private byte[] readBack = [];
    private RenderTexture2D target;
    private RenderTexture2D viewportShot;
    private float frameScale = 1f;

    // Where the viewport's top-left corner lies in the frame texture, in display pixels.
    private Vector2 viewportCorner;
    private float rasterScale;
    private int fontBaseSize = FontBaseSize;
    private Font font;
    private bool ownFont;

    // The padding raylib's font loader leaves around each glyph of an atlas.
    private const int GlyphPadding = 4;

    /// <param name="atlas">The start-up glyph atlas from <see cref="PaintFont"/>, or null to make it here.</param>
    /// <param name="scale">The frame scale the window opens at, as <see cref="ScalesFor"/> gave the atlas and the sprites painted beside it.</param>
    public RaylibRenderer(int width, int height, FontAtlas? atlas, float scale)
    {
        textures = new TextureCache<Texture2D>(Free);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        target = LoadRenderTexture(width, height);
        SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        (rasterScale, fontBaseSize) = ScalesFor(scale);
        if (atlas != null)
        {
            fontBaseSize = atlas.font.BaseSize;
        }

        LoadFont(atlas);
    }

    public Texture2D frame => target.Texture;

    /// <summary>
    /// Takes the pictures being painted on other cores, used instead of painting them again when
    /// the first frame draws them: that frame waits for those it draws, and stops the rest.
    /// </summary>
    public void Adopt(StartPainting pictures)
    {
        painting = pictures;
        paintingIndex = new Dictionary<int, int>(pictures.sprites.Count);
        for (int i = 0; i < pictures.sprites.Count; i++)
        {
            paintingIndex[pictures.sprites[i].id] = i;
        }
    }

    public int width => target.Texture.Width;

    public int height => target.Texture.Height;

    /// <summary>The width, in viewport pixels, that an overlay drawn in <see cref="DrawOver"/> has.</summary>
    public int overlayWidth { get; private set; }

    /// <summary>
    /// The sprites' raster scale and the glyph atlas's size for a frame drawn at
    /// <paramref name="frameScale"/> display pixels per viewport pixel.
    /// </summary>
    public static (float rasterScale, int fontBaseSize) ScalesFor(float frameScale)
    {
        float raster = Math.Clamp(MathF.Ceiling(frameScale / ArtHeadroom * 4f) / 4f, 1f, MaxRasterScale);
        return (raster, frameScale > LargeFontFrom ? LargeFontBaseSize : FontBaseSize);
    }

    /// <summary>Where the frame goes in the window, in raylib's screen units: all of it, one texel a display pixel.</summary>
    public Rectangle Destination()
    {
        var dpi = DisplayScale();
        return new Rectangle(0f, 0f, width / dpi, height / dpi);
    }

    /// <summary>Draws the scene as the main camera sees it, then the interface, into the frame texture.</summary>
    public void DrawFrame(GameRuntime runtime)
    {
        textures.NextFrame();
        FitToWindow(runtime);
        var camera = Camera.main;
        var background = camera?.backgroundColor ?? EColor.black;
        BeginTextureMode(target);
        ClearBackground(ToRaylib(background.WithAlpha(1f)));
        // The whole window in viewport pixels: the viewport's corner sits on a whole display pixel.
        float k = frameScale;
        float below = target.Texture.Height - viewportCorner.Y - (runtime.screenHeight * k);
        var surface = new Vector4(-viewportCorner.X / k, -below / k, target.Texture.Width / k, target.Texture.Height / k);
        var items = builder.Build(runtime, camera, surface);
        MakeTextures(items);

        // What the first frame did not show is painted when it is first drawn, as any later sprite.
        painting?.Stop();
        painting = null;
        paintingIndex = null;
        Paint(items, surface.W, k);
        EndTextureMode();
    }

    /// <summary>
    /// The window's size in the units raylib draws and reports the mouse in: its pixels over the
    /// DPI scale. GetScreenWidth/Height say the same until SetWindowSize is called on a HiDPI
    /// screen; from then on they count pixels while drawing stays scaled.
    /// </summary>
    public static (int width, int height) WindowUnits()
    {
        float dpi = DisplayScale();
        return ((int)MathF.Round(GetRenderWidth() / dpi), (int)MathF.Round(GetRenderHeight() / dpi));
    }

    // Display pixels per raylib screen unit (2 on a HiDPI screen at 200 %).
    private static float DisplayScale()
    {
        float dpi = GetWindowScaleDPI().X;
        return dpi > 0f ? dpi : 1f;
    }

    // Sizes the frame texture to the window in display pixels and finds the letterbox in it,
    // and makes the sprites and the glyphs larger when the frame outgrows them (never smaller:
    // a window shrunk and grown again should not rasterize everything twice).
    private void FitToWindow(GameRuntime runtime)
    {
        var (units, unitsHigh) = WindowUnits();
        float dpi = DisplayScale();
        var box = Letterbox.Fit(units, unitsHigh, runtime.screenWidth, runtime.screenHeight);
        int w = Math.Max(1, (int)MathF.Round(units * dpi));
        int h = Math.Max(1, (int)MathF.Round(unitsHigh * dpi));
        int drawn = Math.Max(1, (int)MathF.Round(runtime.screenWidth * box.scale * dpi));
        frameScale = drawn / (float)Math.Max(1, runtime.screenWidth);
        viewportCorner = new Vector2(MathF.Round(box.offsetX * dpi), MathF.Round(box.offsetY * dpi));
        overlayWidth = runtime.screenWidth;
        FrameCapture.Of(runtime).cameraScale = frameScale;
        if (w != target.Texture.Width || h != target.Texture.Height)
        {
            UnloadRenderTexture(target);
            target = LoadRenderTexture(w, h);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }

        var (raster, fontSize) = ScalesFor(frameScale);
        if (raster > rasterScale)
        {
            rasterScale = raster;
            textures.Clear();
        }

        if (fontSize > fontBaseSize)
        {
            fontBaseSize = fontSize;
            ReloadFont();
        }
    }

    /// <summary>Shows the frame, which fills the window, bars and all.</summary>
    public void Present()
    {
        BeginDrawing();
        ClearBackground(RColor.Black);
        DrawTexturePro(frame, new Rectangle(0, 0, width, -height), Destination(), Vector2.Zero, 0f, RColor.White);
        EndDrawing();
    }

    /// <summary>
    /// Draws a host overlay (the replay's badge) over the frame already drawn, in viewport pixels
    /// from the top-left, before the frame is captured or shown; its text is in the game's font.
    /// </summary>
    public void DrawOver(Action<RaylibRenderer> draw)
    {
        // The frame may be larger than the viewport (a big or HiDPI window): the overlay is
        // scaled with it, so it keeps its place and size on the picture.
        BeginTextureMode(target);
        Rlgl.PushMatrix();
        Rlgl.Translatef(viewportCorner.X, viewportCorner.Y, 0f);
        Rlgl.Scalef(frameScale, frameScale, 1f);
        draw(this);
        Rlgl.PopMatrix();
        EndTextureMode();
    }

    /// <summary>One line of text in the game's font, for an overlay drawn in <see cref="DrawOver"/>.</summary>
    public void DrawOverlayText(string text, Vector2 at, float size, RColor color) => DrawTextEx(font, text, at, size, 0f, color);

    /// <summary>The width of one line in the game's font at a size.</summary>
    public float MeasureOverlayText(string text, float size) => MeasureTextEx(font, text, size, 0f).X;

    /// <summary>
    /// Draws one camera's view (its playfield, no bars) into a fresh image of the size the frame
    /// draws it at now (RGB, no alpha): a window made larger gives a larger shot.
    /// </summary>
    public (int width, int height, byte[] rgb) RenderCamera(GameRuntime runtime, Camera camera)
    {
        var (w, h) = FrameCapture.Of(runtime).ShotSize(camera);
        var shot = LoadRenderTexture(w, h);
        try
        {
            BeginTextureMode(shot);
            ClearBackground(ToRaylib(camera.backgroundColor.WithAlpha(1f)));
            var field = runtime.playfield;
            var items = builder.Build(runtime, camera, new Vector4(field.x, field.y, field.width, field.height));
            MakeTextures(items);
            Paint(items, field.height, h / (float)Math.Max(1, field.height));
            EndTextureMode();
            return ReadRgb(shot.Texture);
        }
        finally
        {
            UnloadRenderTexture(shot);
        }
    }

    /// <summary>The frame at the viewport's size, top row first.</summary>
    public (int width, int height, byte[] rgb) ReadFrame(GameRuntime runtime)
    {
        int w = Math.Max(1, runtime.screenWidth), h = Math.Max(1, runtime.screenHeight);
        if (target.Texture.Width == w && target.Texture.Height == h)
        {
            return ReadRgb(target.Texture);
        }

        // The frame is larger or smaller on screen: the same draw list painted again at one texel a viewport pixel.
        if (viewportShot.Texture.Width != w || viewportShot.Texture.Height != h)
        {
            if (viewportShot.Id != 0)
            {
                UnloadRenderTexture(viewportShot);
            }

            viewportShot = LoadRenderTexture(w, h);
        }

        var camera = Camera.main;
        BeginTextureMode(viewportShot);
        ClearBackground(ToRaylib((camera?.backgroundColor ?? EColor.black).WithAlpha(1f)));
        var items = builder.Build(runtime, camera);
        MakeTextures(items);
        Paint(items, h, 1f);
        EndTextureMode();
        return ReadRgb(viewportShot.Texture);
    }

    public void Dispose()
    {
        textures.Clear();
        UnloadRenderTexture(target);
        if (viewportShot.Id != 0)
        {
            UnloadRenderTexture(viewportShot);
        }

        if (ownFont)
        {
            UnloadFont(font);
        }
    }

    private unsafe (int width, int height, byte[] rgb) ReadRgb(Texture2D texture)
    {
        var image = LoadImageFromTexture(texture);
        try
        {
            // Render textures come back upside down.
            ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int n = image.Width * image.Height * 3;
            if (readBack.Length != n)
            {
                readBack = new byte[n];
            }

            new ReadOnlySpan<byte>(image.Data, n).CopyTo(readBack);
            return (image.Width, image.Height, readBack);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Does on any thread what raylib's font loader does before its upload, for the start-up
    /// codepoints of the font file: the glyphs, the atlas and each glyph's picture from it.
    /// Null when the file is not one the loader reads; the window then loads it the usual way.
    /// </summary>
    public static unsafe FontAtlas? PaintFont(string? path, float frameScale)
    {
        int baseSize = ScalesFor(frameScale).fontBaseSize;
        string extension = Path.GetExtension(path ?? string.Empty).ToLowerInvariant();
        if (path == null || (extension != ".ttf" && extension != ".otf"))
        {
            return null;
        }

        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        var wanted = StartCodepoints().ToArray();
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* points = wanted)
        {
            glyphs = LoadFontData(file, data.Length, baseSize, points, wanted.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs;
        var atlas = GenImageFontAtlas(glyphs, &recs, wanted.Length, baseSize, GlyphPadding, 0);
        for (int i = 0; i < wanted.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = ImageFromImage(atlas, recs[i]);
        }

        var font = new Font { BaseSize = baseSize, GlyphCount = wanted.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs };
        return new FontAtlas(font, atlas);
    }

    // ASCII, Latin-1 and the symbols, in the order the atlas holds them.
    private static List<int> StartCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        foreach (var rune in Symbols.EnumerateRunes())
        {
            list.Add(rune.Value);
        }

        return list;
    }

    private void LoadFont(FontAtlas? atlas)
    {
        codepoints.AddRange(StartCodepoints());
        loadedCodepoints.UnionWith(codepoints);
        if (atlas != null)
        {
            var made = atlas.font;
            made.Texture = LoadTextureFromImage(atlas.image);
            UnloadImage(atlas.image);
            if (IsFontValid(made))
            {
                SetTextureFilter(made.Texture, TextureFilter.Bilinear);
                font = made;
                ownFont = true;
                return;
            }
        }

        ReloadFont();
    }

    /// <summary>(Re)builds the glyph atlas for every codepoint seen so far, from the file the engine measures with.</summary>
    private void ReloadFont()
    {
        if (ownFont)
        {
            // Pending draws still use the old atlas.
            Rlgl.DrawRenderBatchActive();
            UnloadFont(font);
            ownFont = false;
        }

        var path = metrics.filePath;
        if (path != null)
        {
            var loaded = LoadFontEx(path, fontBaseSize, codepoints.ToArray(), codepoints.Count);
            if (IsFontValid(loaded))
            {
                SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                font = loaded;
                ownFont = true;
                return;
            }
        }

        font = GetFontDefault();
    }

    /// <summary>Adds the characters of a text that the atlas lacks; true when it had to be rebuilt.</summary>
    private bool LearnCodepoints(string text)
    {
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (loadedCodepoints.Add(rune.Value))
            {
                codepoints.Add(rune.Value);
                added = true;
            }
        }

        if (added)
        {
            ReloadFont();
        }

        return added;
    }

    // Viewport pixels (bottom-left origin, height h) to target pixels (top-left origin) at scale k.
    private void Paint(IReadOnlyList<DrawItem> items, float h, float k)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.kind)
            {
                case DrawItemKind.Sprite:
                    DrawSprite(item, h, k);
                    break;
                case DrawItemKind.Rectangle:
                    {
                        float w = MathF.Abs(item.size.X) * k, hh = MathF.Abs(item.size.Y) * k;
                        var dest = new Rectangle(item.position.X * k, (h - item.position.Y) * k, w, hh);
                        DrawRectanglePro(dest, new Vector2(item.pivot.X * w, (1f - item.pivot.Y) * hh), -item.rotation, ToRaylib(item.color));
                        break;
                    }

                case DrawItemKind.Circle:
                    DrawCircleV(new Vector2(item.position.X * k, (h - item.position.Y) * k), item.size.X * k, ToRaylib(item.color));
                    break;
                case DrawItemKind.Text:
                    DrawLabel(item, h, k);
                    break;
                case DrawItemKind.BeginClip:
                    {
                        var clip = item.clip;
                        if (clips.Count > 0)
                        {
                            clip = Intersect(clip, clips.Peek());
                            EndScissorMode();
                        }

                        clips.Push(clip);
                        Scissor(clip, h, k);
                        break;
                    }

                case DrawItemKind.EndClip:
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                        EndScissorMode();
                        if (clips.Count > 0)
                        {
                            Scissor(clips.Peek(), h, k);
                        }
                    }

                    break;
            }
        }

        if (clips.Count > 0)
        {
            clips.Clear();
            EndScissorMode();
        }
    }

    // A clip (left, bottom, width, height in viewport pixels) in target pixels, covering every pixel it touches.
    private static void Scissor(Vector4 clip, float h, float k)
    {
        if (k == 1f)
        {
            BeginScissorMode((int)clip.X, (int)(h - clip.Y - clip.W), (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W));
            return;
        }

        int left = (int)MathF.Floor(clip.X * k), top = (int)MathF.Floor((h - clip.Y - clip.W) * k);
        int right = (int)MathF.Ceiling((clip.X + clip.Z) * k), bottom = (int)MathF.Ceiling((h - clip.Y) * k);
        BeginScissorMode(left, top, right - left, bottom - top);
    }

    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private void DrawSprite(in DrawItem item, float h, float k)
    {
        var sprite = item.sprite!;
        var texture = TextureFor(sprite);
        if (item.textureOffset != Vector2.Zero && repeating.Add(sprite.id))
        {
            SetTextureWrap(texture, TextureWrap.Repeat);
        }

        float tw = texture.Width, th = texture.Height;
        float w = MathF.Abs(item.size.X) * k, hh = MathF.Abs(item.size.Y) * k;

        // Negative source sizes mirror; the offset scrolls a wrapping texture.
        var source = new Rectangle(item.textureOffset.X * tw, -item.textureOffset.Y * th, item.size.X < 0f ? -tw : tw, item.size.Y < 0f ? -th : th);
        var dest = new Rectangle(item.position.X * k, (h - item.position.Y) * k, w, hh);
        var origin = new Vector2(item.pivot.X * w, (1f - item.pivot.Y) * hh);
        DrawTexturePro(texture, source, dest, origin, -item.rotation, ToRaylib(item.color));
    }

    private void DrawLabel(in DrawItem item, float h, float k)
    {
        if (string.IsNullOrEmpty(item.text) || item.fontSize <= 0f)
        {
            return;
        }

        string text = item.text;
        float size = item.fontSize;
        LearnCodepoints(text);

        // The engine's measure places every glyph, so what is drawn is as wide as what the
        // layout was told.
        float width = metrics.MeasureWidth(text, size);
        float left = item.position.X;
        float top = h - item.position.Y - item.size.Y;
        var start = TextPlacement.Start(width, size, left, top, item.size.X, item.size.Y, item.alignment);
        var tint = ToRaylib(item.color);
        float pen = start.X, row = start.Y, spacing = GameFont.Spacing(size);
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value != ' ')
            {
                DrawTextCodepoint(font, rune.Value, new Vector2(pen * k, row * k), size * k, tint);
            }

            pen += metrics.Advance(rune.Value, size) + spacing;
        }
    }

    private Texture2D TextureFor(Sprite sprite)
    {
        if (textures.TryGet(sprite, out var existing))
        {
            return existing;
        }

        unmade.Add(sprite);
        MakeUnmade();
        textures.TryGet(sprite, out var made);
        return made;
    }

    // Between frames only (the cache frees nothing while a frame is being drawn).
    private void Free(int spriteId, Texture2D texture)
    {
        repeating.Remove(spriteId);
        UnloadTexture(texture);
    }

    /// <summary>Makes the textures of every sprite in the list that has none yet, rasterizing them all at once.</summary>
    private void MakeTextures(IReadOnlyList<DrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var sprite = items[i].sprite;
            if (items[i].kind == DrawItemKind.Sprite && sprite != null && !textures.Contains(sprite) && !unmade.Contains(sprite))
            {
                unmade.Add(sprite);
            }
        }

        if (unmade.Count > 0)
        {
            MakeUnmade();
        }
    }

    private unsafe void MakeUnmade()
    {
        for (int i = unmade.Count - 1; i >= 0; i--)
        {
            var file = unmade[i].imageFile;
            if (file != null && TextureFromFile(file) is { } fromFile)
            {
                textures.Add(unmade[i], fromFile);
                unmade.RemoveAt(i);
            }
        }

        if (painting != null && paintingIndex != null && painting.rasterScale == rasterScale)
        {
            for (int i = unmade.Count - 1; i >= 0; i--)
            {
                if (paintingIndex.TryGetValue(unmade[i].id, out int k))
                {
                    textures.Add(unmade[i], Upload(unmade[i], painting.PixelsOf(k).GetAwaiter().GetResult(), rasterScale));
                    unmade.RemoveAt(i);
                }
            }
        }

        if (unmade.Count == 0)
        {
            return;
        }

        // The CPU work runs on every core; textures can only be made on this thread.
        var rgba = SpriteRasterizer.RasterizeAll(unmade, rasterScale);
        for (int i = 0; i < unmade.Count; i++)
        {
            textures.Add(unmade[i], Upload(unmade[i], rgba[i], rasterScale));
        }

        unmade.Clear();
    }

    private static unsafe Texture2D Upload(Sprite sprite, byte[] rgba, float scale)
    {
        var (w, h) = SpriteRasterizer.PixelSize(sprite, scale);
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            // The texture copies the pixels; the image only lends them.
            var image = new Raylib_cs.Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = LoadTextureFromImage(image);
        }

        SetTextureFilter(texture, TextureFilter.Bilinear);

        // Sprites do not tile unless a material scrolls them: an enlarged figure would show its feet above its head.
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The file's picture, or null when it is missing or not an image raylib can read.</summary>
    private static Texture2D? TextureFromFile(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        var image = LoadImage(path);
        if (!IsImageValid(image))
        {
            return null;
        }

        var texture = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static RColor ToRaylib(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
