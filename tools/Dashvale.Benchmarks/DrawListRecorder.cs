/*
 * Plays a headless run frame by frame and translates each frame's draw items into raylib-style
 * calls, flipping the engine's upward y axis to raylib's downward one. The texture table and the
 * codepoint set grow across all frames, and they come before the frames in the file, so writing
 * starts only when the last frame is recorded. The order and width of the written values must
 * match RecordedFrames.Read exactly, as the file carries no field names.
 */
using System.Text;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Rendering;
using Dashvale.Engine.UI;
using Dashvale.Game.Scene;

namespace Dashvale.Benchmarks;

/// <summary>
/// Records the draw calls the game's window renderer makes for the first frames of an
/// attract-mode run, worked out from the engine's draw list with the renderer's own arithmetic,
/// into the file Dashvale.Benchmarks.BareWindow replays (its RecordedFrames reads this layout).
/// </summary>
internal static class DrawListRecorder
{
    /// <summary>
    /// Must equal RecordedFrames.Magic, or the reader rejects the file. Change both when the layout
    /// changes.
    /// </summary>
    private const string Magic = "DVDRAW1";

    /// <summary>
    /// Records the given number of frames to path, replacing an existing file. The game's own saved
    /// data goes to a temporary folder, so a recording starts without earlier progress.
    /// </summary>
    public static void Record(string path, int frames, int width, int height)
    {
        string data = Directory.CreateTempSubdirectory("dashvale-record-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = data, seed = 7, screenWidth = width, screenHeight = height });
            GameScenes.Load(host.runtime);
            var autoplay = new AttractMode();
            var builder = new DrawListBuilder();
            // Maps a sprite id to its place in sizes. Both live outside the frame loop, so a
            // sprite seen in many frames gets one texture.
            var textures = new Dictionary<int, int>();
            var sizes = new List<(int w, int h, bool repeat)>();
            var codepoints = new SortedSet<int>();
            // Printable ASCII, and below it the printable part of Latin-1, are put in whether or
            // not they are drawn; Label adds whatever else the text uses.
            for (int c = 32; c < 127; c++)
            {
                codepoints.Add(c);
            }

            for (int c = 160; c < 256; c++)
            {
                codepoints.Add(c);
            }

            var recorded = new List<(uint clear, List<Call> calls)>();
            for (int f = 0; f < frames; f++)
            {
                // Input goes in before the step that consumes it, and the draw list is built after
                // the step, from the resulting state.
                autoplay.Apply(host.runtime, HeadlessHost.FrameSeconds);
                host.Step();
                var camera = Camera.main;
                // Without a camera the clear colour is black, and alpha is forced to opaque in
                // either case.
                var clear = Pack((camera?.backgroundColor ?? Color.black).WithAlpha(1f));
                var calls = new List<Call>();
                Paint(builder.Build(host.runtime, camera), height, calls, textures, sizes, codepoints);
                recorded.Add((clear, calls));
            }

            // Opened after the recording loop, so a run that throws leaves an existing file
            // untouched.
            using var writer = new BinaryWriter(File.Create(path), Encoding.UTF8);
            writer.Write(Magic);
            writer.Write(width);
            writer.Write(height);
            // A missing font path is written as an empty string, which the reader turns back into
            // null.
            writer.Write(GameFont.shared.filePath ?? "");
            // Each table is preceded by its count, which the reader uses to size its array.
            writer.Write(codepoints.Count);
            foreach (int c in codepoints)
            {
                writer.Write(c);
            }

            writer.Write(sizes.Count);
            foreach (var (w, h, repeat) in sizes)
            {
                writer.Write(w);
                writer.Write(h);
                writer.Write(repeat);
            }

            writer.Write(recorded.Count);
            foreach (var (clear, calls) in recorded)
            {
                writer.Write(clear);
                writer.Write(calls.Count);
                foreach (var c in calls)
                {
                    writer.Write((byte)c.kind);
                    writer.Write(c.index);
                    Write(writer, c.a);
                    Write(writer, c.b);
                    writer.Write(c.origin.X);
                    writer.Write(c.origin.Y);
                    writer.Write(c.rotation);
                    writer.Write(c.color);
                }
            }
        }
        finally
        {
            // The host is disposed on leaving the try block, before this runs, so it is finished
            // with the folder by then.
            Directory.Delete(data, recursive: true);
        }
    }

    // As RaylibRenderer.Paint turns draw items into raylib calls.
    private static void Paint(IReadOnlyList<DrawItem> items, int h, List<Call> calls, Dictionary<int, int> textures, List<(int w, int h, bool repeat)> sizes, SortedSet<int> codepoints)
    {
        // Holds clips already cut down to their parents, so the top entry is always the area in
        // force.
        var clips = new Stack<Vector4>();
        var font = GameFont.shared;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.kind)
            {
                case DrawItemKind.Sprite:
                    {
                        var sprite = item.sprite!;
                        if (!textures.TryGetValue(sprite.id, out int index))
                        {
                            index = sizes.Count;
                            textures[sprite.id] = index;
                            sizes.Add((sprite.width, sprite.height, false));
                        }

                        if (item.textureOffset != Vector2.Zero)
                        {
                            // A shifted source reaches past the texture's edge and needs wrapping.
                            // The flag belongs to the texture, so one shifted draw makes it repeat
                            // for the whole recording.
                            sizes[index] = (sizes[index].w, sizes[index].h, true);
                        }

                        float tw = sprite.width, th = sprite.height;
                        float w = MathF.Abs(item.size.X), hh = MathF.Abs(item.size.Y);
                        // A 64 by 32 sprite with offset (0.5, 0.25) reads from (32, -8). A
                        // negative item size turns only the source size negative, which mirrors
                        // the picture while the destination stays positive. With h 800, y 100
                        // becomes 700; the pivot's y and the rotation are reversed for the same
                        // flip.
                        calls.Add(new Call
                        {
                            kind = CallKind.Texture,
                            index = index,
                            a = new Vector4(item.textureOffset.X * tw, -item.textureOffset.Y * th, item.size.X < 0f ? -tw : tw, item.size.Y < 0f ? -th : th),
                            b = new Vector4(item.position.X, h - item.position.Y, w, hh),
                            origin = new Vector2(item.pivot.X * w, (1f - item.pivot.Y) * hh),
                            rotation = -item.rotation,
                            color = Pack(item.color),
                        });
                        break;
                    }

                case DrawItemKind.Rectangle:
                    {
                        float w = MathF.Abs(item.size.X), hh = MathF.Abs(item.size.Y);
                        // The pivot is measured from the bottom but origin from the top: pivot y 0
                        // with height 40 gives origin 40, so the rectangle stands on its position.
                        calls.Add(new Call
                        {
                            kind = CallKind.Rectangle,
                            b = new Vector4(item.position.X, h - item.position.Y, w, hh),
                            origin = new Vector2(item.pivot.X * w, (1f - item.pivot.Y) * hh),
                            rotation = -item.rotation,
                            color = Pack(item.color),
                        });
                        break;
                    }

                case DrawItemKind.Circle:
                    calls.Add(new Call { kind = CallKind.Circle, a = new Vector4(item.position.X, h - item.position.Y, item.size.X, 0f), color = Pack(item.color) });
                    break;
                case DrawItemKind.Text:
                    Label(item, h, font, calls, codepoints);
                    break;
                case DrawItemKind.BeginClip:
                    {
                        var clip = item.clip;
                        if (clips.Count > 0)
                        {
                            clip = Intersect(clip, clips.Peek());
                            // Raylib keeps a single scissor area rather than a stack, so the outer
                            // one ends before the narrower one begins.
                            calls.Add(new Call { kind = CallKind.EndScissor });
                        }

                        clips.Push(clip);
                        calls.Add(Scissor(clip, h));
                        break;
                    }

                case DrawItemKind.EndClip:
                    // An end without a matching begin is ignored. Otherwise the enclosing clip, if
                    // there is one, is started again.
                    if (clips.Count > 0)
                    {
                        clips.Pop();
                        calls.Add(new Call { kind = CallKind.EndScissor });
                        if (clips.Count > 0)
                        {
                            calls.Add(Scissor(clips.Peek(), h));
                        }
                    }

                    break;
            }
        }

        // One call is enough however many clips were left open, because only one scissor is active
        // at a time.
        if (clips.Count > 0)
        {
            calls.Add(new Call { kind = CallKind.EndScissor });
        }
    }

    /// <summary>
    /// Lays text out glyph by glyph, so the replay needs no measuring. Empty text or a size of zero
    /// or less records nothing.
    /// </summary>
    private static void Label(in DrawItem item, int h, GameFont font, List<Call> calls, SortedSet<int> codepoints)
    {
        if (string.IsNullOrEmpty(item.text) || item.fontSize <= 0f)
        {
            return;
        }

        string text = item.text;
        float size = item.fontSize;
        float width = font.MeasureWidth(text, size);
        float left = item.position.X;
        // The position is the box's lower edge: with h 800, y 100 and a box 50 high, the top is
        // 650.
        float top = h - item.position.Y - item.size.Y;
        var start = TextPlacement.Start(width, size, left, top, item.size.X, item.size.Y, item.alignment);
        uint tint = Pack(item.color);
        float pen = start.X, row = start.Y, spacing = GameFont.Spacing(size);
        // Runes rather than chars, so a surrogate pair counts as one codepoint.
        foreach (var rune in text.EnumerateRunes())
        {
            codepoints.Add(rune.Value);
            // A space gets no draw call but still moves the pen below.
            if (rune.Value != ' ')
            {
                calls.Add(new Call { kind = CallKind.Glyph, index = rune.Value, a = new Vector4(pen, row, size, 0f), color = tint });
            }

            pen += font.Advance(rune.Value, size) + spacing;
        }
    }

    /// <summary>
    /// Cuts the corner to whole pixels and rounds the size up: clip (10.5, 20, 100.2, 50) with h
    /// 800 gives x 10, y 730, width 101, height 50.
    /// </summary>
    private static Call Scissor(Vector4 clip, int h) =>
        new() { kind = CallKind.Scissor, a = new Vector4((int)clip.X, (int)(h - clip.Y - clip.W), (int)MathF.Ceiling(clip.Z), (int)MathF.Ceiling(clip.W)) };

    /// <summary>
    /// Both are x, y, width, height: (0, 0, 100, 100) and (60, 20, 100, 50) share (60, 20, 40, 50).
    /// Areas that don't meet give a size of zero, never a negative one.
    /// </summary>
    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        return new Vector4(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// Red goes in the top byte and alpha in the lowest, the order the replay unpacks: bytes 255,
    /// 128, 0, 255 give 0xFF8000FF.
    /// </summary>
    private static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
    }

    private static void Write(BinaryWriter writer, Vector4 v)
    {
        writer.Write(v.X);
        writer.Write(v.Y);
        writer.Write(v.Z);
        writer.Write(v.W);
    }

    /// <summary>
    /// Stored as a byte and cast straight back by the reader, so the order must stay that of
    /// RecordedFrames.CallKind, from Texture as 0 to EndScissor as 5.
    /// </summary>
    private enum CallKind : byte
    {
        Texture,
        Rectangle,
        Circle,
        Glyph,
        Scissor,
        EndScissor,
    }

    /// <summary>
    /// Fields a kind doesn't use stay zero but are still written, so each call takes the same 53
    /// bytes.
    /// </summary>
    private struct Call
    {
        public CallKind kind;
        public int index;
        public Vector4 a;
        public Vector4 b;
        public Vector2 origin;
        public float rotation;
        public uint color;
    }
}
