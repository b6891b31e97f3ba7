using System.Globalization;
using System.Text;

namespace Dashvale.Game.Platform;

/// <summary>
/// The one rule for a name on the online boards, which the game checks before it asks and the
/// server checks again (the server calls this very function): 1 to 20 characters, counted as
/// code points (so no name hides a long tail of combining marks), each one printable. Refused:
/// control characters, bidirectional and other invisible format marks (a name could otherwise
/// read backwards on the board or look like another), line breaks, private-use and unassigned
/// code points, lone surrogates, U+FFFD, a combining mark at the start, two spaces in a row,
/// and whitespace at either end or other than a plain space.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>Why <paramref name="name"/> cannot stand on the boards, for a person to read; null when it can.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "The name is empty";
        }

        int count = 0;
        for (int i = 0; i < name.Length;)
        {
            if (Rune.DecodeFromUtf16(name.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                return "The name holds a broken character";
            }

            i += used;
            count++;
            if (count > MaxLength)
            {
                return "The name is longer than " + MaxLength.ToString(CultureInfo.InvariantCulture) + " characters";
            }

            string? bad = Refused(rune);
            if (bad != null)
            {
                return "The name holds " + bad;
            }

            if (count == 1 && Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark)
            {
                return "The name begins with a combining mark";
            }

            if (rune.Value == ' ' && i < name.Length && name[i] == ' ')
            {
                return "The name holds two spaces in a row";
            }
        }

        if (name[0] == ' ' || name[^1] == ' ')
        {
            return "The name begins or ends with a space";
        }

        // The board keeps names composed (NFC): that form must pass too (it can be longer).
        string composed;
        try
        {
            composed = name.Normalize(NormalizationForm.FormC);
        }
        catch (PlatformNotSupportedException)
        {
            composed = name;
        }

        if (!string.Equals(composed, name, StringComparison.Ordinal))
        {
            return Problem(composed);
        }

        return null;
    }

    // What kind of character is refused, or null for a printable one.
    private static string? Refused(Rune rune)
    {
        if (rune.Value == ' ')
        {
            return null;
        }

        if (rune == Rune.ReplacementChar)
        {
            return "U+FFFD, the mark of a broken character";
        }

        switch (Rune.GetUnicodeCategory(rune))
        {
            case UnicodeCategory.Control:
                return "a control character";
            case UnicodeCategory.Format:
                return "an invisible mark";
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
                return "a line break";
            case UnicodeCategory.SpaceSeparator:
                return "a space other than a plain one";
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.OtherNotAssigned:
            case UnicodeCategory.Surrogate:
                return "a character with no printed form";
            default:
                return null;
        }
    }
}
