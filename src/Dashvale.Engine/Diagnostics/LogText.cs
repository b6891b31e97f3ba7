using System.Globalization;
using System.Text;

namespace Dashvale.Engine.Diagnostics;

/// <summary>
/// Makes text from outside the game (file contents, paths, messages of the system) safe to put
/// in a log line: a line break inside it could otherwise forge a line of its own, and a huge
/// value would flood the log.
/// </summary>
/// <remarks>
/// <see cref="Debug"/> and the writing sinks pass every entry through <see cref="Escape"/>, so
/// no log line can be broken whoever builds it; <see cref="Safe"/> is for callers who also want
/// a long value cut.
/// </remarks>
public static class LogText
{
    /// <summary>How many characters of one value are kept by default.</summary>
    public const int DefaultLimit = 120;

    /// <summary>
    /// Control characters (line breaks, tabs, escapes, the Unicode line and paragraph separators)
    /// become backslash escapes; text beyond <paramref name="limit"/> characters is cut and the
    /// full length told.
    /// </summary>
    public static string Safe(string? text, int limit = DefaultLimit)
    {
        if (text == null)
        {
            return "Null";
        }

        int length = Math.Min(text.Length, Math.Max(0, limit));
        if (length > 0 && char.IsHighSurrogate(text[length - 1]) && length < text.Length)
        {
            length--;
        }

        string safe = Escaped(text, length);
        return length == text.Length
            ? safe
            : safe + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    /// <summary>
    /// The text with its control characters escaped as <see cref="Safe"/> does, nothing cut.
    /// Text that has none is returned as it is, without a copy, so the log's own lines cost nothing.
    /// Escaping is done once: escaped text holds no control character, so a second pass leaves it alone.
    /// </summary>
    /// <summary>
    /// The entry's line, "level: text" with the text escaped, written into <paramref name="buffer"/>
    /// (grown when too small, so a sink that keeps it makes no new string for a line).
    /// </summary>
    public static ReadOnlySpan<char> Line(LogLevel level, string text, ref char[] buffer)
    {
        string name = Debug.LevelName(level);
        string escaped = Escape(text);
        int length = name.Length + 2 + escaped.Length;
        if (buffer.Length < length)
        {
            buffer = new char[Math.Max(length, buffer.Length * 2)];
        }

        name.CopyTo(buffer);
        buffer[name.Length] = ':';
        buffer[name.Length + 1] = ' ';
        escaped.CopyTo(buffer.AsSpan(name.Length + 2));
        return buffer.AsSpan(0, length);
    }

    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Escaped(text, text.Length);
    }

    /// <summary>True when the character would break a line or act on a terminal.</summary>
    internal static bool IsUnsafe(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    private static string Escaped(string text, int length)
    {
        int i = 0;
        while (i < length && !IsUnsafe(text[i]))
        {
            i++;
        }

        if (i == length)
        {
            return length == text.Length ? text : text[..length];
        }

        var built = new StringBuilder(text, 0, i, length + 16);
        for (; i < length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n':
                    built.Append("\\n");
                    break;
                case '\r':
                    built.Append("\\r");
                    break;
                case '\t':
                    built.Append("\\t");
                    break;
                default:
                    if (IsUnsafe(c))
                    {
                        built.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        built.Append(c);
                    }

                    break;
            }
        }

        return built.ToString();
    }
}
