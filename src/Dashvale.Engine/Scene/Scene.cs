namespace Dashvale.Engine.Scene;

/// <summary>
/// A loaded scene. Objects belong to the scene of their root; the runtime keeps a second,
/// permanent scene for objects marked to survive scene loads.
/// </summary>
public sealed class Scene
{
    internal Scene(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public override string ToString() => name;
}
