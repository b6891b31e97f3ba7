/*
 * Ties each achievement id to its title and description in one table, which the id check scans, so
 * an id constant without a row there counts as unknown.
 */
namespace Dashvale.Game.Platform;

/// <summary>The achievements the desktop game services know, in the order they are listed.</summary>
public static class DesktopAchievements
{
    public const string FirstRun = "first_run";
    public const string Score25 = "score_25";
    public const string Score50 = "score_50";
    public const string Score100 = "score_100";
    public const string SniperSurvived = "sniper_survived";
    public const string TenNearMisses = "near_misses_10";
    public const string FirstSkin = "first_skin";

    /// <summary>The one leaderboard: the best scores of finished runs.</summary>
    public const string BestRunsBoard = "best_runs";

    /// <summary>
    /// Only the array reference is readonly; a caller that writes to an element changes the list
    /// for everyone.
    /// </summary>
    public static readonly AchievementInfo[] All =
    [
        new(FirstRun, "First steps", "Finish your first run."),
        new(Score25, "Warming up", "Score 25 in one run."),
        new(Score50, "On a roll", "Score 50 in one run."),
        new(Score100, "Unstoppable", "Score 100 in one run."),
        new(SniperSurvived, "Not today", "Live through a sniper event."),
        new(TenNearMisses, "Close shave", "10 near misses in one run."),
        new(FirstSkin, "New look", "Buy your first skin."),
    ];

    /// <summary>
    /// Compares ordinally and case-sensitively: "score_25" is known, while "Score_25", null and the
    /// leaderboard's "best_runs" match no row and give false.
    /// </summary>
    public static bool IsKnown(string id)
    {
        foreach (var a in All)
        {
            if (a.id == id)
            {
                return true;
            }
        }

        return false;
    }
}
