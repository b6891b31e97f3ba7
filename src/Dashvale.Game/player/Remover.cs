/*
 * Balls are removed through their own DestroyBall, while for any other collider the object itself
 * is destroyed directly.
 */
namespace Dashvale.Game.Player;

/// <summary>A clean-up zone: whatever enters it is removed.</summary>
public sealed class Remover : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var ball = other.gameObject.GetComponent<Hazards.BallController>();
        if (ball != null)
        {
            ball.DestroyBall();
        }
        else
        {
            Destroy(other.gameObject);
        }
    }
}
