/*
 * Reads the game state once, in Start, and switches the collider and sprite to match, whichever of
 * them exist; later state changes are not followed, so an object started outside a run is not
 * enabled here afterwards.
 */
using Dashvale.Game.Core;

namespace Dashvale.Game.Player;

/// <summary>Makes an object touchable and visible only if it comes into being during a run.</summary>
public sealed class PointPointController : Component
{
#pragma warning disable CS0169 // kept on purpose, read by nothing
    private Vector3 offset;

    private Transform? parent;
#pragma warning restore CS0169

    protected override void Start()
    {
        var state = GameManager.instance?.gameState;
        bool live = state is GameState.Gameplay or GameState.SpecialBallEvent;
        var collider = GetComponent<Collider2D>();
        if (collider != null)
        {
            collider.enabled = live;
        }

        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.enabled = live;
        }
    }
}
