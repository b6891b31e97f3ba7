namespace Dashvale.Game.Platform;

/// <summary>The three buttons of the review alert, named by their settings.</summary>
public enum ReviewAlertButton
{
    Ok,
    Cancel,
    Other,
}
