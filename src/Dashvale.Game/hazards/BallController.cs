using Dashvale.Game.Core;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Hazards;

/// <summary>
/// A ball: it hangs at its launch place behind a warning icon for <see cref="waitTime"/>, then
/// launches. A side ball gets one push across; a top ball drops and gets its push and spin at
/// its first touch of the ground. Every ground touch squashes it while it lasts. It removes
/// itself when the character falls (if not yet pushed) and at game over.
/// </summary>
public class BallController : Component
{
    public float minForce;

    public float maxForce;

    public BallType ballType;

    public bool isCoin;

    public GameObject? warningIcon;

    public float waitTime;

    public float torqueFromUp;

    public float lifeTime;

    public Rigidbody2D? rig;

    public bool boosted;

    protected override void Start()
    {
        rig = GetComponent<Rigidbody2D>();
        lifeTime = 0f;
        boosted = false;
        if (isCoin || warningIcon == null)
        {
            return;
        }

        var camera = GameManager.instance?.mainCamera ?? Camera.main;
        if (camera == null)
        {
            return;
        }

        float left = camera.ScreenToWorldPoint(Vector3.Zero).X;
        float right = camera.ScreenToWorldPoint(new Vector3(camera.pixelWidth, 0f, 0f)).X;
        float top = camera.ScreenToWorldPoint(new Vector3(0f, camera.pixelHeight, 0f)).Y;
        // The icon's art is sized so the whole sign with its countdown ring shows this far in.
        const float inset = 0.3f;
        var p = transform.position;
        warningIcon.transform.position = ballType switch
        {
            BallType.Left => new Vector3(left + inset, p.Y, 0f),
            BallType.Right => new Vector3(right - inset, p.Y, 0f),
            _ => new Vector3(p.X, top - inset, 0f),
        };

        // The ball is turned by 30°; its icon stands upright.
        warningIcon.transform.rotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        lifeTime += Time.deltaTime;
        if (lifeTime > waitTime && !boosted)
        {
            Launch();
        }

        var state = GameManager.instance?.gameState;
        if (state == GameState.Falling && !boosted)
        {
            DestroyBall();
        }

        if (state == GameState.GameOver)
        {
            DestroyBall();
        }
    }

    protected override void OnReuse()
    {
        ballType = default;
        lifeTime = 0f;
        rig = null;
        boosted = false;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag(Tags.Ground))
        {
            return;
        }

        var s = transform.localScale;
        transform.localScale = new Vector3(s.X + 0.2f, s.Y - 0.3f, s.Z);
        BounceSound();
        if (!boosted && ballType is BallType.TopLeft or BallType.TopRight)
        {
            boosted = true;
            float force = Random.Range(minForce, maxForce);
            if (transform.position.X > 0f)
            {
                rig?.AddForce(new Vector2(-force, 0f));
                rig?.AddTorque(torqueFromUp);
            }
            else
            {
                rig?.AddForce(new Vector2(force, 0f));
                rig?.AddTorque(-torqueFromUp);
            }
        }
    }

    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.gameObject.CompareTag(Tags.Ground))
        {
            var s = transform.localScale;
            transform.localScale = new Vector3(s.X - 0.2f, s.Y + 0.3f, s.Z);
        }
    }

    /// <summary>Removes the ball with its warning icon.</summary>
    public void DestroyBall()
    {
        if (warningIcon != null)
        {
            Destroy(warningIcon);
        }

        Destroy(gameObject);
    }

    /// <summary>A ball asks for a bounce sound at each ground touch; coins stay quiet.</summary>
    protected virtual void BounceSound() => SoundManager.instance?.PlaySingle(Random.Range(SoundId.BallBounce, SoundId.BallBounceAlt + 1), true);

    private void Launch()
    {
        if (rig != null)
        {
            rig.isKinematic = false;
        }

        if (ballType is BallType.Left or BallType.Right)
        {
            float force = Random.Range(minForce, maxForce);
            rig?.AddForce(new Vector2(ballType == BallType.Right ? -force : force, 0f));
            boosted = true;
        }

        warningIcon?.SetActive(false);
    }
}
