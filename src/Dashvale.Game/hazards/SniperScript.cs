using System.Collections;
using Dashvale.Game.Core;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Hazards;

/// <summary>
/// The sniper event on the crosshair: it glides through four targets (the second always near
/// the character), fires the special ball at the fourth, and a tenth of a second later goes
/// back to rest and hands the run back to normal play.
/// </summary>
public sealed class SniperScript : Component
{
    public static readonly Vector3 RestPosition = new(-6f, 6f, 0f);

    private const float GlideSpeed = 6f;

    public Template? ball;

    // The crosshair moves started in this event; the odd name is kept on purpose.
    public int i_;

    public bool duringEvent;

    public Ease easeType = Ease.EaseInOutSine;

    private static readonly WaitForSeconds ShotPause = new(0.1f);

    protected override void Start()
    {
        easeType = Ease.EaseInOutSine;
        var collider = GetComponent<Collider2D>();
        if (collider != null)
        {
            collider.enabled = false;
        }

        duringEvent = false;
    }

    protected override void Update()
    {
        if (duringEvent && GameManager.instance?.gameState == GameState.GameOver)
        {
            ResetCrosshair();
        }
    }

    public void StartEvent()
    {
        i_ = 0;
        duringEvent = true;
        NextTarget();
    }

    public void NextTarget()
    {
        if (i_ > 3)
        {
            i_ = 0;
            Shoot();
            SoundManager.instance?.PlaySound(SoundId.SpecialBallFired);
            return;
        }

        float playerX = GameManager.instance?.player?.transform.position.X ?? 0f;
        Vector3 target = i_ switch
        {
            0 or 2 => new Vector3(Random.Range(-2f, 2f), 2f, 0f),
            1 => NearPlayer(playerX),
            _ => Random.Range(1, 100) > 49 ? new Vector3(Random.Range(-2f, 2f), -0.6f, 0f) : NearPlayer(playerX),
        };

        Tween.MoveToAtSpeed(gameObject, target, GlideSpeed, easeType, NextTarget);
        i_ += 1;
    }

    public void Shoot() => StartCoroutine(ShootCoroutine());

    public void ResetCrosshair()
    {
        Debug.Log("Stop");
        Tween.Stop(gameObject);
        StopAllCoroutines();
        duringEvent = false;
        transform.position = RestPosition;
    }

    private static Vector3 NearPlayer(float playerX) => new(playerX + Random.Range(0f, 1f) - 0.5f, -0.6f, 0f);

    private IEnumerator ShootCoroutine()
    {
        var at = transform.position;
        if (ball != null)
        {
            var shot = Instantiate(ball, new Vector3(at.X, -7f, 0f), Quaternion.Identity);
            shot.GetComponent<SpecialBallController>()?.Initialize(at);
        }

        yield return ShotPause;
        transform.position = RestPosition;
        var gm = GameManager.instance;
        if (gm != null && gm.gameState == GameState.SpecialBallEvent)
        {
            gm.SetGameState(GameState.Gameplay);
        }

        duringEvent = false;
    }
}
