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

    /// <summary>
    /// Null when the name is fine (its composed form to keep in <paramref name="kept"/>); otherwise
    /// why not. The rule is the game's own (<see cref="Game.Platform.PlayerName"/>), so the game
    /// refuses before asking exactly what the server would.
    /// </summary>
    public static string? Problem(string? name, out string kept)
    {
        kept = string.Empty;
        if (Game.Platform.PlayerName.Problem(name) is string problem)
        {
            return problem;
        }

        string text = name!.Normalize(NormalizationForm.FormC);
        if (Game.Platform.PlayerName.Problem(text) is string composed)
        {
            return composed;
        }

        kept = text;
        return null;
    }

    /// <summary>What two names that count as the same share: folded for width and compatibility forms, then for case.</summary>
    public static string Key(string name) => name.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant();
}
