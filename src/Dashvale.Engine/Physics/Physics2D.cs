using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Physics;

/// <summary>World-wide physics settings: gravity and which layers meet.</summary>
public static class Physics2D
{
    private static PhysicsWorld World => PhysicsWorld.Of(GameRuntime.Current);

    /// <summary>In units per second squared; (0, -9.81) unless changed.</summary>
    public static Vector2 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Makes colliders on the two layers pass through each other without any callback.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
