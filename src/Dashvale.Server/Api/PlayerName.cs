using System.Globalization;
using System.Text;

namespace Dashvale.Server.Api;

/// <summary>
/// The rule for a player's name: 1 to 20 characters (Unicode code points), printable, with no
/// control, format or bidirectional marks (which could turn a board's line around or hide
/// letters), single plain spaces only between words. Names are compared ignoring case and
/// width (compatibility-folded), so "MIRA" and "Ｍｉｒａ" are Mira's name too.
/// </summary>
internal static class PlayerName
{
    public const int MaxLength = 20;

    /// <summary>Null when the name is fine (its form to keep in <paramref name="kept"/>); otherwise why not.</summary>
    public static string? Problem(string? name, out string kept)
    {
        kept = string.Empty;
        if (string.IsNullOrEmpty(name))
        {
            return "a name is 1 to " + MaxLength + " characters";
        }

        if (!IsWellFormed(name))
        {
            return "a name must be valid Unicode text";
        }

        string text = name.Normalize(NormalizationForm.FormC);
        int count = 0;
        Rune previous = default;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            var category = Rune.GetUnicodeCategory(rune);
            switch (category)
            {
                case UnicodeCategory.Control:
                case UnicodeCategory.Format:
                case UnicodeCategory.LineSeparator:
                case UnicodeCategory.ParagraphSeparator:
                case UnicodeCategory.PrivateUse:
                case UnicodeCategory.OtherNotAssigned:
                case UnicodeCategory.Surrogate:
                    return "a name may not hold control, format or direction marks (U+" + rune.Value.ToString("X4", CultureInfo.InvariantCulture) + ")";
                case UnicodeCategory.SpaceSeparator when rune.Value != ' ':
                    return "the only space a name may hold is the plain one";
                case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark when count == 1:
                    return "a name may not begin with a combining mark";
            }

            if (rune == Rune.ReplacementChar)
            {
                return "a name may not hold U+FFFD, the mark of a broken character";
            }

            if (rune.Value == ' ' && (count == 1 || previous.Value == ' '))
            {
                return "a name may not begin with a space or hold two in a row";
            }

            previous = rune;
        }

        if (previous.Value == ' ')
        {
            return "a name may not end with a space";
        }

        if (count > MaxLength)
        {
            return "a name is 1 to " + MaxLength + " characters, this one has " + count;
        }

        kept = text;
        return null;
    }

    /// <summary>What two names that count as the same share: folded for width and compatibility forms, then for case.</summary>
    public static string Key(string name) => name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant();

    private static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }
}
