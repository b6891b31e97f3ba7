using Dashvale.Game.Core;

namespace Dashvale.Game.Player;

/// <summary>Turns a decorative gear about its own axis, except on the game-over screen.</summary>
public sealed class GearRotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;

    protected override void Update()
    {
        if (GameManager.instance?.gameState == GameState.GameOver)
        {
            return;
        }

        transform.Rotate(0f, 0f, rotationSpeed * Time.deltaTime);
    }
}
