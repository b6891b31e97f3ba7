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

    /// <summary>What a save's leading byte order mark did to its reading.</summary>
    public enum MarkReading
    {
        /// <summary>No mark, or a UTF-8 one (skipped): the file was read as UTF-8.</summary>
        None,

        /// <summary>A UTF-16 or UTF-32 mark, and the file is a whole save in that encoding.</summary>
        AsMarked,

        /// <summary>A UTF-16 or UTF-32 mark in front of a whole save in UTF-8: the mark was left out.</summary>
        MarkLeftOut,

        /// <summary>A UTF-16 or UTF-32 mark, and the file is a whole save neither way: read the way more entries came out.</summary>
        Unclear,
    }

    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    // UTF-32 LE before UTF-16 LE: its mark begins with the other's.
    private static readonly (byte[] Mark, Encoding Strict, Encoding Lenient, string Name)[] WideMarks =
    [
        ([0xFF, 0xFE, 0x00, 0x00], new UTF32Encoding(false, false, true), new UTF32Encoding(false, false, false), "UTF-32 LE"),
        ([0x00, 0x00, 0xFE, 0xFF], new UTF32Encoding(true, false, true), new UTF32Encoding(true, false, false), "UTF-32 BE"),
        ([0xFF, 0xFE], new UnicodeEncoding(false, false, true), new UnicodeEncoding(false, false, false), "UTF-16 LE"),
        ([0xFE, 0xFF], new UnicodeEncoding(true, false, true), new UnicodeEncoding(true, false, false), "UTF-16 BE"),
    ];

    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);

    /// <summary>The text of a save file's bytes; see the overload that tells what a mark did.</summary>
    public static string ReadText(ReadOnlySpan<byte> bytes) => ReadText(bytes, out _, out _);

    /// <summary>
    /// The text of a save file's bytes. Without a mark, or after a UTF-8 one, the bytes are UTF-8
    /// and bad ones become U+FFFD, so stray bytes damage only the entries they touch. A UTF-16 or
    /// UTF-32 mark is taken at its word when the file then reads as a whole save (an editor saved
    /// it so); a mark in front of a whole UTF-8 save is left out; otherwise the reading that gives
    /// more whole entries wins (<see cref="MarkReading.Unclear"/>: the caller keeps a copy). Leading
    /// U+FEFF characters (a doubled mark) are dropped, so the first key never carries one.
    /// </summary>
    /// <param name="markName">The mark's encoding ("UTF-16 LE"), or null without a wide mark.</param>
    public static string ReadText(ReadOnlySpan<byte> bytes, out MarkReading reading, out string? markName)
    {
        reading = MarkReading.None;
        markName = null;
        foreach (var (mark, strict, lenient, name) in WideMarks)
        {
            if (!bytes.StartsWith(mark))
            {
                continue;
            }

            markName = name;
            var rest = bytes[mark.Length..];
            string? marked = TryDecode(strict, rest);
            if (marked != null && CountDamaged(marked) == 0)
            {
                reading = MarkReading.AsMarked;
                return WithoutLeadingMarks(marked);
            }

            string utf8 = FileEncoding.GetString(rest);
            if (TryDecode(StrictUtf8, rest) != null && CountDamaged(utf8) == 0)
            {
                reading = MarkReading.MarkLeftOut;
                return WithoutLeadingMarks(utf8);
            }

            reading = MarkReading.Unclear;
            marked ??= lenient.GetString(rest);
            return WithoutLeadingMarks(CountWhole(marked) > CountWhole(utf8) ? marked : utf8);
        }

        if (bytes.StartsWith(Utf8Mark))
        {
            bytes = bytes[Utf8Mark.Length..];
        }

        return WithoutLeadingMarks(FileEncoding.GetString(bytes));
    }

    private static string? TryDecode(Encoding strict, ReadOnlySpan<byte> bytes)
    {
        try
        {
            return strict.GetString(bytes);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static string WithoutLeadingMarks(string text) => text.StartsWith('\uFEFF') ? text.TrimStart('\uFEFF') : text;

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
        var damage = new List<string>();
        Parse(text, entries, damage);
        for (int i = 0; i < damage.Count && i < WarningsPerFile; i++)
        {
            Debug.LogWarning(damage[i]);
        }

        if (damage.Count > WarningsPerFile)
        {
            int untold = damage.Count - WarningsPerFile;
            Debug.LogWarning($"{LogText.Safe(source, 400)}: {untold} more warnings about damaged entries left out");
        }

        return entries;
    }

    private static int CountDamaged(string text) => Parse(text, null, null).Damaged;

    private static int CountWhole(string text) => Parse(text, null, null).Whole;

    /// <summary>Goes through the entries once: keeps the readable ones and says what was wrong with the rest, when given lists.</summary>
    private static (int Whole, int Damaged) Parse(string text, List<KeyValuePair<string, object>>? entries, List<string>? damage)
    {
        int whole = 0;
        int damaged = 0;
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
                damaged++;
                damage?.Add($"Skipping a damaged save entry '{LogText.Safe(entry)}': expected key : value : type");
                continue;
            }

            if (pieces.Length > 3)
            {
                // Kept, but not as it was written.
                damaged++;
                damage?.Add($"The save entry '{LogText.Safe(entry)}' has more than three pieces; keeping the first three");
            }

            string key = Unescape(pieces[0]);
            string valueText = Unescape(pieces[1]);
            string type = pieces[2];

            if (!IsKnownType(type))
            {
                damaged++;
                damage?.Add($"Skipping a damaged save entry '{LogText.Safe(entry)}': unknown type {LogText.Safe(type)}");
                continue;
            }

            if (!TryParse(valueText, type, out object? value))
            {
                damaged++;
                damage?.Add($"Skipping a damaged save entry '{LogText.Safe(entry)}': '{LogText.Safe(valueText)}' is not a valid {type}");
                continue;
            }

            if (pieces.Length == 3)
            {
                whole++;
            }

            entries?.Add(new KeyValuePair<string, object>(key, value));
        }

        return (whole, damaged);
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
