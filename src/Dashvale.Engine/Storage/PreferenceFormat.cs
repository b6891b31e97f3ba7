using System.Globalization;
using System.Text;
using Dashvale.Engine.Diagnostics;

namespace Dashvale.Engine.Storage;

/// <summary>
/// The save file's text: one line of "key : value : type" entries joined by " ; ".
/// Key and value escape "\", ";" and ":" with a backslash, so the separators only ever
/// appear between pieces; the type piece is a fixed .NET type name and is left as is.
/// </summary>
internal static class PreferenceFormat
{
    public const string EntrySeparator = " ; ";
    public const string PieceSeparator = " : ";

    public const string IntType = "System.Int32";
    public const string BoolType = "System.Boolean";
    public const string FloatType = "System.Single";
    public const string LongType = "System.Int64";
    public const string StringType = "System.String";

    /// <summary>How many damaged entries of one file are told one by one; the rest are counted in one line.</summary>
    public const int WarningsPerFile = 5;

    /// <summary>UTF-8 without a byte order mark.</summary>
    public static readonly Encoding FileEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The text of a save file's bytes, always as UTF-8: one leading UTF-8 mark is skipped and
    /// bad bytes become U+FFFD. Guessing another encoding from stray leading bytes (FF FE read
    /// as UTF-16) would garble every entry, and the next save would write the garble back.
    /// </summary>
    public static string ReadText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(Utf8Mark))
        {
            bytes = bytes[Utf8Mark.Length..];
        }

        return FileEncoding.GetString(bytes);
    }

    public static string Encode(IEnumerable<KeyValuePair<string, object>> table)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in table)
        {
            if (text.Length > 0)
            {
                text.Append(EntrySeparator);
            }

            text.Append(Escape(key))
                .Append(PieceSeparator)
                .Append(Escape(ValueText(value)))
                .Append(PieceSeparator)
                .Append(TypeName(value));
        }

        return text.ToString();
    }

    /// <summary>
    /// Reads the entries of a save file's text, in file order. Damaged entries are skipped
    /// with a warning (the first <see cref="WarningsPerFile"/> one by one, then one line with the
    /// count); this never throws, since a bad save must not stop the game starting.
    /// </summary>
    /// <param name="source">The file named in the summary line.</param>
    public static List<KeyValuePair<string, object>> Decode(string text, string source = "the save file")
    {
        var entries = new List<KeyValuePair<string, object>>();
        int warnings = 0;

        if (text.EndsWith('\n'))
        {
            text = text[..^1];
        }

        if (text.EndsWith('\r'))
        {
            text = text[..^1];
        }

        foreach (string entry in text.Split(EntrySeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string[] pieces = entry.Split(PieceSeparator);
            if (pieces.Length < 3)
            {
                Warn(ref warnings, $"Skipping a damaged save entry '{LogText.Safe(entry)}': expected key : value : type");
                continue;
            }

            if (pieces.Length > 3)
            {
                Warn(ref warnings, $"The save entry '{LogText.Safe(entry)}' has more than three pieces; keeping the first three");
            }

            string key = Unescape(pieces[0]);
            string valueText = Unescape(pieces[1]);
            string type = pieces[2];

            if (!IsKnownType(type))
            {
                Warn(ref warnings, $"Skipping a damaged save entry '{LogText.Safe(entry)}': unknown type {LogText.Safe(type)}");
                continue;
            }

            if (!TryParse(valueText, type, out object? value))
            {
                Warn(ref warnings, $"Skipping a damaged save entry '{LogText.Safe(entry)}': '{LogText.Safe(valueText)}' is not a valid {type}");
                continue;
            }

            entries.Add(new KeyValuePair<string, object>(key, value));
        }

        if (warnings > WarningsPerFile)
        {
            int untold = warnings - WarningsPerFile;
            Debug.LogWarning($"{LogText.Safe(source, 400)}: {untold} more warnings about damaged entries left out");
        }

        return entries;
    }

    /// <summary>
    /// True when the bytes are a save exactly as <see cref="Encode"/> writes them: strict UTF-8,
    /// no mark, and every entry whole. A temporary file cut short by a crash fails this (a cut
    /// inside an entry leaves it without its type or with half a type name).
    /// </summary>
    public static bool IsComplete(ReadOnlySpan<byte> bytes)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            return false;
        }

        if (text.Length == 0)
        {
            return true;
        }

        if (text[0] == '\uFEFF')
        {
            return false;
        }

        foreach (string entry in text.Split(EntrySeparator))
        {
            string[] pieces = entry.Split(PieceSeparator);
            if (pieces.Length != 3 || !IsKnownType(pieces[2]) || !TryParse(Unescape(pieces[1]), pieces[2], out _))
            {
                return false;
            }
        }

        return true;
    }

    private static void Warn(ref int warnings, string text)
    {
        if (++warnings <= WarningsPerFile)
        {
            Debug.LogWarning(text);
        }
    }

    // Backslashes first, so the backslashes added for ";" and ":" are not doubled again.
    public static string Escape(string text) =>
        text.Replace("\\", "\\\\").Replace(";", "\\;").Replace(":", "\\:");

    // Every ";" and ":" in escaped text carries its own backslash, and the remaining backslashes
    // come in pairs, so undoing the steps in reverse order restores the text exactly.
    public static string Unescape(string text) =>
        text.Replace("\\;", ";").Replace("\\:", ":").Replace("\\\\", "\\");

    private static string ValueText(object value) => value switch
    {
        int i => i.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        string s => s,
        _ => throw new InvalidOperationException("Unsupported preference type " + value.GetType()),
    };

    private static string TypeName(object value) => value switch
    {
        int => IntType,
        bool => BoolType,
        float => FloatType,
        long => LongType,
        string => StringType,
        _ => throw new InvalidOperationException("Unsupported preference type " + value.GetType()),
    };

    private static bool IsKnownType(string type) =>
        type is IntType or BoolType or FloatType or LongType or StringType;

    private static bool TryParse(string text, string type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value)
    {
        var invariant = CultureInfo.InvariantCulture;
        value = null;
        switch (type)
        {
            case IntType when int.TryParse(text, NumberStyles.AllowLeadingSign, invariant, out int i):
                value = i;
                break;
            case BoolType when bool.TryParse(text, out bool b):
                value = b;
                break;
            case FloatType when float.TryParse(text, NumberStyles.Float, invariant, out float f):
                value = f;
                break;
            case LongType when long.TryParse(text, NumberStyles.AllowLeadingSign, invariant, out long l):
                value = l;
                break;
            case StringType:
                value = text;
                break;
        }

        return value is not null;
    }
}
