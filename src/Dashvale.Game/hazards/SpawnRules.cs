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
