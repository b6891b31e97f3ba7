namespace Dashvale.Game.Platform;

/// <summary>One achievement as the desktop lists it.</summary>
public readonly record struct AchievementInfo(string id, string title, string description);
