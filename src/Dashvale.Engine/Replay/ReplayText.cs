using System.Globalization;

namespace Dashvale.Engine.Replay;

/// <summary>
/// The recording's text as it is written: ASCII in a byte buffer that only grows, with appends
/// of numbers that format in place, so recording a frame makes no garbage.
/// </summary>
internal sealed class ReplayText
{
    private byte[] bytes = new byte[16 * 1024];

    public int length { get; set; }

    public void Append(char c)
    {
        Reserve(1);
        bytes[length++] = (byte)c;
    }

    public void Append(string text)
    {
        Reserve(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            // Outside text reaches the recording only as base64 or key names: ASCII throughout.
            bytes[length++] = (byte)text[i];
        }
    }

    public void Append(long value)
    {
        Reserve(20);
        value.TryFormat(bytes.AsSpan(length), out int written, default, CultureInfo.InvariantCulture);
        length += written;
    }

    /// <summary>The shortest text that reads back as the same float.</summary>
    public void Append(float value)
    {
        Reserve(32);
        value.TryFormat(bytes.AsSpan(length), out int written, "R", CultureInfo.InvariantCulture);
        length += written;
    }

    /// <summary>A line's word from the format's table, and the space before its fields if it has any.</summary>
    public void AppendWord(ReplayLineKind kind)
    {
        var line = ReplayFormat.Line(kind);
        Append(line.word);
        if (line.fieldCount != 0)
        {
            Append(' ');
        }
    }

    /// <summary>A change in a frame line: a space and the change's letter.</summary>
    public void AppendChange(ReplayEventKind kind)
    {
        Append(' ');
        Append(ReplayFormat.Letter(kind));
    }

    public void AppendHex(ulong value, int digits)
    {
        Reserve(digits);
        for (int i = digits - 1; i >= 0; i--)
        {
            int nibble = (int)((value >> (i * 4)) & 0xF);
            bytes[length++] = (byte)(nibble < 10 ? '0' + nibble : 'a' + nibble - 10);
        }
    }

    /// <summary>A copy of everything written so far.</summary>
    public byte[] ToArray() => bytes.AsSpan(0, length).ToArray();

    /// <summary>What was written from a point on, without a copy.</summary>
    public ReadOnlySpan<byte> From(int start) => bytes.AsSpan(start, length - start);

    private void Reserve(int more)
    {
        if (length + more > bytes.Length)
        {
            Array.Resize(ref bytes, Math.Max(bytes.Length * 2, length + more));
        }
    }
}
