namespace Dashvale.Game.Hazards;

/// <summary>
/// The six weights a spawner keeps through a run (the sniper event, the coin weight and the four
/// launch sides): their starting values, the side draw, and how they settle after every step. A
/// chosen side loses <see cref="SidePenalty"/> and every side gains <see cref="SideGrowth"/> per
/// step, so the sides alternate; the sniper weight grows by <see cref="SniperGrowth"/>, so the
/// event gets likelier as the run goes on. The coin weight only enlarges the ball spawner's first
/// draw and stays 0.
/// </summary>
public static class SpawnWeights
{
    /// <summary>Each side's weight when a run starts.</summary>
    public const float SideStart = 25f;

    /// <summary>Weight a chosen side loses.</summary>
    public const float SidePenalty = 10f;

    /// <summary>Weight every side gains per step.</summary>
    public const float SideGrowth = 1.5f;

    /// <summary>Weight the sniper event loses when it fires.</summary>
    public const float SniperPenalty = 10f;

    /// <summary>Weight the sniper event gains per step.</summary>
    public const float SniperGrowth = 1f;

    /// <summary>Weight the coin weight gains per step: none.</summary>
    public const float CoinGrowth = 0f;

    /// <summary>A run's starting weights: the sniper and the coin weight 0, each side <see cref="SideStart"/>.</summary>
    public static void Reset(ref float sniper, ref float coin, ref float left, ref float right, ref float topLeft, ref float topRight)
    {
        sniper = 0f;
        coin = 0f;
        left = SideStart;
        right = SideStart;
        topLeft = SideStart;
        topRight = SideStart;
    }

    /// <summary>The side for a draw in [0, sum of the four weights].</summary>
    public static BallType ChooseSide(float r, float left, float right, float topLeft)
    {
        if (r < left)
        {
            return BallType.Left;
        }

        if (r < left + right)
        {
            return BallType.Right;
        }

        return r < left + right + topLeft ? BallType.TopLeft : BallType.TopRight;
    }

    /// <summary>Draws the side by the four weights (the draw is returned in <paramref name="draw"/>) and takes <see cref="SidePenalty"/> off the chosen one.</summary>
    public static BallType DrawSide(ref float left, ref float right, ref float topLeft, ref float topRight, out float draw)
    {
        draw = Random.Range(0f, left + right + topLeft + topRight);
        var side = ChooseSide(draw, left, right, topLeft);
        switch (side)
        {
            case BallType.Left: left -= SidePenalty; break;
            case BallType.Right: right -= SidePenalty; break;
            case BallType.TopLeft: topLeft -= SidePenalty; break;
            default: topRight -= SidePenalty; break;
        }

        return side;
    }

    /// <summary>The end of every step: no weight below zero, then each grows by its step's gain.</summary>
    public static void Settle(ref float sniper, ref float coin, ref float left, ref float right, ref float topLeft, ref float topRight)
    {
        Clamp(ref sniper);
        Clamp(ref coin);
        Clamp(ref left);
        Clamp(ref right);
        Clamp(ref topLeft);
        Clamp(ref topRight);
        sniper += SniperGrowth;
        coin += CoinGrowth;
        left += SideGrowth;
        right += SideGrowth;
        topLeft += SideGrowth;
        topRight += SideGrowth;
    }

    /// <summary>Weights below zero become zero.</summary>
    public static void Clamp(ref float weight)
    {
        if (weight < 0f)
        {
            weight = 0f;
        }
    }
}
