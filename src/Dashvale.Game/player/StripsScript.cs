using Dashvale.Game.Core;

namespace Dashvale.Game.Player;

/// <summary>
/// One piece of the endless track. It slides left at 4 units a second (and stops at game
/// over); past x = -2 it creates its successor 12.8 to the right and removes its own
/// predecessor, so only a few strips ever exist.
/// </summary>
public sealed class StripsScript : Component
{
    private const float Speed = 4f;
    private const float SpawnX = -2f;
    private const float Period = 12.8f;

    public Template? strip;

    public GameObject?[] pkt = [];

    public bool spawnNext = true;

    private GameObject? parentStrips;

    private Rigidbody2D? rig;

    protected override void Start()
    {
        var gm = GameManager.instance!;
        parentStrips = gm.activeStrips;
        gm.prevStrips = gm.activeStrips;
        gm.activeStrips = gameObject;
        rig = GetComponent<Rigidbody2D>();

        // Move from the first physics step on: a new strip waiting for its first update would
        // fall behind its predecessor and open a gap in the track after a long frame.
        ApplySpeed();
    }

    protected override void Update()
    {
        ApplySpeed();
        var p = transform.position;
        if (p.X < SpawnX && spawnNext)
        {
            if (parentStrips.IsAlive())
            {
                Destroy(parentStrips);
            }

            // Let go of it: each strip holding the one it removed kept every strip ever made alive.
            parentStrips = null;

            if (strip != null)
            {
                var next = Instantiate(strip, new Vector3(p.X + Period, p.Y, 0f), Quaternion.Identity, transform.parent);
                SpriteMask.ApplyTo(next);
            }

            spawnNext = false;
        }
    }

    protected override void OnReuse()
    {
        spawnNext = true;
        parentStrips = null;
        rig = null;
    }

    private void ApplySpeed()
    {
        if (rig != null)
        {
            rig.velocity = GameManager.instance!.gameState == GameState.GameOver ? Vector2.Zero : new Vector2(-Speed, 0f);
        }
    }

    /// <summary>Takes this strip's markers out of the scene for good.</summary>
    public void Reset()
    {
        foreach (var marker in pkt)
        {
            if (marker.IsAlive())
            {
                marker!.SetActive(false);
            }
        }
    }
}
