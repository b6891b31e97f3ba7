using Dashvale.Game.Core;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Hazards;

/// <summary>
/// A coin: it arrives like a ball but pays instead of hurting. Touched by the character, it
/// credits its value to the run once, plays the pickup sound and bursts.
/// </summary>
public sealed class CoinController : BallController
{
    public const string BurstResource = "CoinExplosion";

    public int coinValue = 1;

    public bool coinKilled;

    public void KillCoin()
    {
        if (coinKilled)
        {
            return;
        }

        coinKilled = true;
        SoundManager.instance?.PlaySound(SoundId.CoinCollected);
        var p = transform.position;
        var template = Resources.Load(BurstResource);
        if (template != null)
        {
            var burst = Instantiate(template, new Vector3(p.X, p.Y - 0.5f, p.Z), Rotation.LookRotation(Vector3.UnitY));
            burst.GetComponentInChildren<ParticleSystem>()?.Play();
        }

        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.enabled = false;
        }

        var collider = GetComponent<CircleCollider2D>();
        if (collider != null)
        {
            collider.enabled = false;
        }

        GameManager.instance?.CollectCurrency(coinValue);
        RewardFlights.instance?.ValueFrom(transform.drawnPosition, coinValue);
        Destroy(gameObject);
    }

    protected override void OnReuse()
    {
        base.OnReuse();
        coinKilled = false;
    }

    protected override void BounceSound()
    {
    }
}
