using Dashvale.Game.Core;

namespace Dashvale.Game.Services;

/// <summary>The social network's kit, made on first use and kept across scene loads.</summary>
public sealed class FacebookManager : Singleton<FacebookManager>
{
    private bool initialized;

    /// <summary>Whether the kit has been set up.</summary>
    public bool isInitialized => initialized;

    public void Initialize()
    {
        // The desktop build has no social kit to start; it counts as ready at once.
        initialized = true;
    }
}
