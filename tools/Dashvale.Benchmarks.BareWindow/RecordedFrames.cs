using System.Numerics;
using System.Text;

namespace Dashvale.Benchmarks.BareWindow;

/// <summary>
/// A draw list recorded from the game, already in raylib's terms: textures by size, and per
/// frame a clear colour and the exact calls the game's renderer made. The file is written by
/// Dashvale.Benchmarks (DrawListRecorder) and read here; both sides keep to this layout.
/// </summary>
internal sealed class RecordedFrames
{
    public const string Magic = "DVDRAW1";

    public int width;
    public int height;
    public string? fontPath;
    public int[] codepoints = [];
    public (int width, int height, bool repeat)[] textures = [];
    public Frame[] frames = [];

    public static RecordedFrames Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path), Encoding.UTF8);
        if (reader.ReadString() != Magic)
        {
            throw new InvalidDataException(path + " is not a recorded draw list");
        }

        var r = new RecordedFrames { width = reader.ReadInt32(), height = reader.ReadInt32() };
        string font = reader.ReadString();
        r.fontPath = font.Length == 0 ? null : font;
        r.codepoints = new int[reader.ReadInt32()];
        for (int i = 0; i < r.codepoints.Length; i++)
        {
            r.codepoints[i] = reader.ReadInt32();
        }

        r.textures = new (int, int, bool)[reader.ReadInt32()];
        for (int i = 0; i < r.textures.Length; i++)
        {
            r.textures[i] = (reader.ReadInt32(), reader.ReadInt32(), reader.ReadBoolean());
        }

        r.frames = new Frame[reader.ReadInt32()];
        for (int f = 0; f < r.frames.Length; f++)
        {
            var frame = new Frame { clear = reader.ReadUInt32(), calls = new Call[reader.ReadInt32()] };
            for (int i = 0; i < frame.calls.Length; i++)
            {
                frame.calls[i] = new Call
                {
                    kind = (CallKind)reader.ReadByte(),
                    index = reader.ReadInt32(),
                    a = ReadVector(reader),
                    b = ReadVector(reader),
                    origin = new Vector2(reader.ReadSingle(), reader.ReadSingle()),
                    rotation = reader.ReadSingle(),
                    color = reader.ReadUInt32(),
                };
            }

            r.frames[f] = frame;
        }

        return r;
    }

    private static Vector4 ReadVector(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    /// <summary>What a call draws; its fields are used as the renderer's call takes them.</summary>
    public enum CallKind : byte
    {
        Texture,      // index: texture; a: source; b: destination
        Rectangle,    // b: destination
        Circle,       // a.XY: centre, a.Z: radius
        Glyph,        // index: codepoint; a.XY: position, a.Z: size
        Scissor,      // a: x, y, width, height in pixels
        EndScissor,
    }

    public struct Call
    {
        public CallKind kind;
        public int index;
        public Vector4 a;
        public Vector4 b;
        public Vector2 origin;
        public float rotation;
        public uint color;
    }

    public sealed class Frame
    {
        public uint clear;
        public Call[] calls = [];
    }
}
