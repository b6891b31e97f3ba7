using Dashvale.Game.Core;

namespace Dashvale.Game.Hazards;

/// <summary>
/// The rules the ball and coin spawners share: the template draw, the side draw by weights,
/// the clamp-and-grow of the weights, and where each side launches from.
/// </summary>
public static class SpawnRules
{
    /// <summary>Weight a chosen side loses; every side gains <see cref="SideGrowth"/> per step.</summary>
    public const float SidePenalty = 10f;

    public const float SideGrowth = 1.5f;

    /// <summary>
    /// The next template number: never the previous one and never the last entry. With fewer
    /// than three templates that cannot be met, so the draw simply takes one of them.
    /// </summary>
    public static int NextTemplate(int previous, int current, int count)
    {
        if (count < 3)
        {
            return count <= 1 ? 0 : Random.Range(0, count);
        }

        int next = current;
        while (next == previous)
        {
            next = Random.Range(0, count - 1);
        }

        return next;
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

    /// <summary>Weights below zero become zero.</summary>
    public static void Clamp(ref float weight)
    {
        if (weight < 0f)
        {
            weight = 0f;
        }
    }

    /// <summary>A run's starting weights: the sniper and the coin weight 0, each side 25.</summary>
    public static void ResetWeights(ref float sniper, ref float coin, ref float left, ref float right, ref float topLeft, ref float topRight)
    {
        sniper = 0f;
        coin = 0f;
        left = 25f;
        right = 25f;
        topLeft = 25f;
        topRight = 25f;
    }

    /// <summary>The end of every step: no weight below zero, then the sniper grows by 1 and each side by 1.5.</summary>
    public static void SettleWeights(ref float sniper, ref float coin, ref float left, ref float right, ref float topLeft, ref float topRight)
    {
        Clamp(ref sniper);
        Clamp(ref coin);
        Clamp(ref left);
        Clamp(ref right);
        Clamp(ref topLeft);
        Clamp(ref topRight);
        sniper += 1f;
        coin += 0f;
        left += SideGrowth;
        right += SideGrowth;
        topLeft += SideGrowth;
        topRight += SideGrowth;
    }

    /// <summary>Draws the side by the four weights (the draw is returned in <paramref name="draw"/>) and takes 10 off the chosen one.</summary>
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

    /// <summary>
    /// Makes a ball or coin of a template at its side's launch place: a top one of template 4
    /// gets the other material, and each is drawn over the ones before.
    /// </summary>
    public static GameObject Make(Template template, int number, BallType side, float sideHeight, PhysicsMaterial2D? alternative, int order)
    {
        var (position, rotation) = LaunchPlace(side, sideHeight);
        var made = Component.Instantiate(template, position, rotation);
        var controller = made.GetComponent<BallController>();
        if (controller != null)
        {
            controller.ballType = side;
        }

        if (number == 4 && side is BallType.TopLeft or BallType.TopRight)
        {
            SetMaterial(made, alternative);
        }

        SetOrder(made, order);
        return made;
    }

    /// <summary>Where a ball or coin of a side appears, and how it is turned about z.</summary>
    public static (Vector3 position, Quaternion rotation) LaunchPlace(BallType side, float sideHeight)
    {
        var camera = GameManager.instance?.mainCamera ?? Camera.main;
        float left = camera != null ? camera.ScreenToWorldPoint(new Vector3(0f, 0f, 0f)).X : -2.8125f;
        float right = camera != null ? camera.ScreenToWorldPoint(new Vector3(camera.pixelWidth, 0f, 0f)).X : 2.8125f;
        return side switch
        {
            BallType.Left => (new Vector3(left - 1f, sideHeight, 0f), Rotation.Euler(0f, 0f, -30f)),
            BallType.Right => (new Vector3(right + 1f, sideHeight, 0f), Rotation.Euler(0f, 0f, 30f)),
            BallType.TopLeft => (new Vector3(Random.Range(-2f, 0f), 7f, 0f), Rotation.Euler(0f, 0f, -30f)),
            _ => (new Vector3(Random.Range(0f, 2f), 7f, 0f), Rotation.Euler(0f, 0f, 30f)),
        };
    }

    /// <summary>Gives the collider of a made object another physics material.</summary>
    public static void SetMaterial(GameObject made, PhysicsMaterial2D? material)
    {
        var collider = made.GetComponent<Collider2D>();
        if (collider != null)
        {
            collider.sharedMaterial = material;
        }
    }

    /// <summary>Draws the made object over everything made earlier in the run.</summary>
    public static void SetOrder(GameObject made, int order)
    {
        var sprite = made.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.sortingOrder = order;
        }
    }
}
