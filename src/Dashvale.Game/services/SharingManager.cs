using Dashvale.Game.Core;

namespace Dashvale.Game.Services;

/// <summary>
/// The social side of the game: the review flag the save file keeps, and the path of the
/// image to share (the screen captured at the end of a run).
/// </summary>
public sealed class SharingManager : Component
{
    public static SharingManager? instance;

    /// <summary>Set once the player has left a review.</summary>
    public bool reviewMade;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    public void SetReviewMade(bool b) => reviewMade = b;

    public bool GetReviewMade() => reviewMade;

    /// <summary>The capture of the last death or fall: "Screenshot.png" in the data folder.</summary>
    public static string pathToSharedImage() => Path.Combine(Application.persistentDataPath, "Screenshot.png");
}
