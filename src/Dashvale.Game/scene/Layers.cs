namespace Dashvale.Game.Scene;

/// <summary>The physics layers of the scene and which of them never meet.</summary>
public static class Layers
{
    public const int UI = 5;
    public const int Player = 8;
    public const int Hazards = 9;
    public const int Ground = 10;
    public const int Remover = 11;
    public const int Track = 12;
    public const int NearMiss = 13;

    /// <summary>
    /// Sets the collision matrix: the clean-up zones and the ground never touch the character,
    /// and the interface's colliders (in screen pixels) meet only each other, never the game's.
    /// </summary>
    public static void Configure()
    {
        for (int layer = 0; layer < 32; layer++)
        {
            if (layer != UI)
            {
                Physics2D.IgnoreLayerCollision(UI, layer);
            }
        }


        Physics2D.IgnoreLayerCollision(Remover, Player);
        Physics2D.IgnoreLayerCollision(Remover, Track);
        Physics2D.IgnoreLayerCollision(Remover, NearMiss);
        Physics2D.IgnoreLayerCollision(Ground, Player);
        Physics2D.IgnoreLayerCollision(Ground, Track);
        Physics2D.IgnoreLayerCollision(Ground, NearMiss);
        Physics2D.IgnoreLayerCollision(Track, Hazards);
        Physics2D.IgnoreLayerCollision(NearMiss, Track);
        Physics2D.IgnoreLayerCollision(NearMiss, Player);
    }
}
