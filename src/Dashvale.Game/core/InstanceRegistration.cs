namespace Dashvale.Game.Core;

/// <summary>How the managers fill their static <c>instance</c> field when their object is created.</summary>
public static class InstanceRegistration
{
    /// <summary>
    /// Keeps the first live manager for the whole run: a later duplicate destroys its own object
    /// (at the end of the frame; the caller's creation step still runs to the end). Either way
    /// the object is marked to survive scene loads.
    /// </summary>
    public static void Guarded<T>(ref T? instance, T self)
        where T : Component
    {
        if (!instance.IsAlive())
        {
            instance = self;
        }
        else if (!ReferenceEquals(instance, self))
        {
            Component.Destroy(self.gameObject);
        }

        Component.DontDestroyOnLoad(self.gameObject);
    }

    /// <summary>The most recently created manager wins, whatever the field held before.</summary>
    public static void Plain<T>(ref T? instance, T self)
        where T : Component => instance = self;
}
