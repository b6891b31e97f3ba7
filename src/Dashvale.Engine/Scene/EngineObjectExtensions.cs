namespace Dashvale.Engine.Scene;

/// <summary>The one way to ask whether a scene object "still exists".</summary>
public static class EngineObjectExtensions
{
    /// <summary>
    /// True for an object that has not been destroyed. An object asked to be destroyed stays
    /// alive until the end of the frame, as the rest of the frame may still read it.
    /// </summary>
    public static bool IsAlive(this EngineObject? obj)
    {
        if (obj == null || obj.destroyed)
        {
            return false;
        }

        // A component lives only as long as its object.
        return obj is not Component c || !c.gameObject.destroyed;
    }
}
