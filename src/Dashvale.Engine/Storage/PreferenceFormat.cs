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

    /// <summary>UTF-8 without a byte order mark.</summary>
    public static readonly Encoding FileEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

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
    /// with a warning; this never throws, since a bad save must not stop the game starting.
    /// </summary>
    public static List<KeyValuePair<string, object>> Decode(string text)
    {
        var entries = new List<KeyValuePair<string, object>>();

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
                Debug.LogWarning($"Skipping a damaged save entry '{entry}': expected key : value : type");
                continue;
            }

            if (pieces.Length > 3)
            {
                Debug.LogWarning($"The save entry '{entry}' has more than three pieces; keeping the first three");
            }

            string key = Unescape(pieces[0]);
            string valueText = Unescape(pieces[1]);
            string type = pieces[2];

            if (!IsKnownType(type))
            {
                Debug.LogWarning($"Skipping a damaged save entry '{entry}': unknown type {type}");
                continue;
            }

            if (!TryParse(valueText, type, out object? value))
            {
                Debug.LogWarning($"Skipping a damaged save entry '{entry}': '{valueText}' is not a valid {type}");
                continue;
            }

            entries.Add(new KeyValuePair<string, object>(key, value));
        }

        return entries;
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
