namespace Dashvale.Game.Platform;

/// <summary>How a shown advertisement ended, as the advertising kit reports it.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
