using System.Globalization;
using System.Text;

namespace Dashvale.Engine.Diagnostics;

/// <summary>
/// Makes text from outside the game (file contents, paths, messages of the system) safe to put
/// in a log line: a line break inside it could otherwise forge a line of its own, and a huge
/// value would flood the log.
/// </summary>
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

        StringBuilder? built = null;
        for (int i = 0; i < length; i++)
        {
            char c = text[i];
            string? escape = c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) || c is '\u2028' or '\u2029' =>
                    "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => null,
            };
            if (escape != null)
            {
                built ??= new StringBuilder(text, 0, i, length + 16);
                built.Append(escape);
            }
            else
            {
                built?.Append(c);
            }
        }

        string safe = built?.ToString() ?? (length == text.Length ? text : text[..length]);
        return length == text.Length
            ? safe
            : safe + "… (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }
}
