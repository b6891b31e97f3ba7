using Dashvale.Game.Core;

namespace Dashvale.Game.Hazards;

/// <summary>
/// What making a ball or coin takes in both spawners: the template draw and where each side
/// launches from. The weights that choose the side are <see cref="SpawnWeights"/>.
/// </summary>
public static class SpawnRules
{
    /// <summary>The template whose top launches get the spawner's other physics material.</summary>
    public const int AlternativeMaterialTemplate = 4;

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

    /// <summary>
    /// Makes a ball or coin of a template at its side's launch place: a top one of template
    /// <see cref="AlternativeMaterialTemplate"/> gets the other material, and each is drawn over the ones before.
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

        if (number == AlternativeMaterialTemplate && side is BallType.TopLeft or BallType.TopRight)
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
