using Dashvale.Game.Core;

namespace Dashvale.Game.Player;

/// <summary>Turns a decorative gear about its own axis, except on the game-over screen.</summary>
public sealed class GearRotator : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotationSpeed;

    // The last frame's turn: frames of the same length turn by the same rotation, made once.
    private float lastDegrees = float.NaN;
    private Quaternion lastTurn;

    protected override void Update()
    {
        if (GameManager.instance?.gameState == GameState.GameOver)
        {
            return;
        }

        float degrees = rotationSpeed * Time.deltaTime;
        if (degrees != lastDegrees)
        {
            lastTurn = Rotation.Euler(0f, 0f, degrees);
            lastDegrees = degrees;
        }

        // As Rotate does it, with the turn it would make.
        transform.localRotation *= lastTurn;
    }
}
