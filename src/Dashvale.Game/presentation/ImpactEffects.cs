using Dashvale.Game.Core;
using Dashvale.Game.Platform;
using Dashvale.Game.Player;

namespace Dashvale.Game.Presentation;

/// <summary>
/// What a ball hit looks like: a white flash over the world, a short shake of the drawn view, the
/// character and the ball frozen where they met for a few frames (the burst waits with them),
/// then the character knocked out and thrown along the ball's way, spinning. All of it is
/// drawing: stand-in sprites without bodies, the camera's draw offset, the ball's and the burst's
/// enabled flags for the frozen frames. Game time, timers, bodies and the camera's transform run
/// on untouched. The character calls <see cref="Hit"/> at the contact, before the state changes.
/// With the player's "Reduce motion" (<see cref="DesktopOptions.reduceMotion"/>, as the sound
/// manager read it from Desktop.txt) a hit has no flash, no shake and no freeze: the burst goes
/// off and the character is thrown at the contact.
/// Seconds of game time, world units, viewport pixels for the shake.
/// </summary>
public sealed class ImpactEffects : Component
{
    public static ImpactEffects? instance;

    // About seven frames at 60 a second.
    private const float HoldSeconds = 0.11f;
    private const float FlashSeconds = 0.18f;
    private const float FlashAlpha = 0.8f;
    private const float ShakeSeconds = 0.25f;
    private const float ShakePixels = 7f;
    private const float FlySeconds = 1.1f;
    private const float FlySpeedX = 5f;
    private const float FlySpeedY = 6.5f;
    private const float FlyGravity = -17f;
    private const float FlySpinDegrees = 840f;

    // The knocked-out sprite pivots at the figure's middle, this far above the feet.
    private const float MiddleAboveFeet = 0.5f;

    // Over everything in the world but the burst's particles (order 0 on the same layer).
    private const int FlashOrder = -30;
    private const int BallOrder = -19;
    private const int HeroOrder = -20;

    private static Sprite? white;

    private SpriteRenderer? flash;
    private SpriteRenderer? heroStandIn;
    private SpriteRenderer? ballStandIn;

    private GameRuntime? home;
    private Camera? shaken;
    private SpriteRenderer? hiddenBall;

    // The ball that hit, followed by its stand-in over the flash until the flash is gone.
    private SpriteRenderer? hitBall;
    private ParticleSystem? heldBurst;
    private Sprite? knockedOut;
    private Vector3 meetAt;
    private Vector2 shakeAxis;
    private float flyDirection;

    // How long this hit freezes, flashes and shakes: the constants, or none with reduced motion.
    private float holdFor;
    private float flashFor;
    private float shakeFor;
    private float age;
    private int startFrame;
    private bool active;
    private bool holding;

    /// <summary>Whether a hit is still playing out.</summary>
    public bool playing => active;

    protected override void Awake()
    {
        InstanceRegistration.Plain(ref instance, this);
        home = GameRuntime.Current;
        white ??= new Sprite("impact white", 4, 4, 4f, c => c.Rectangle(0f, 0f, 4f, 4f, Color.white));
        flash = StandIn("impact flash", FlashOrder);
        flash.sprite = white;
        heroStandIn = StandIn("impact character", HeroOrder);
        ballStandIn = StandIn("impact ball", BallOrder);
    }

    protected override void LateUpdate()
    {
        if (!active)
        {
            return;
        }

        // The hit's own frame is drawn at age 0.
        if (Time.frameCount != startFrame)
        {
            age += Time.deltaTime;
        }

        Show();
    }

    protected override void OnDisable() => Finish();

    protected override void OnDestroy()
    {
        Finish();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// Freezes the character and the ball as they are at the contact and starts the flash and the
    /// shake. Reads the character's and the ball's poses; changes nothing the game reads.
    /// </summary>
    public void Hit(PlayerController player, Collider2D ball)
    {
        // The instance may be left over from a game that has ended.
        if (!isActiveAndEnabled || !this.IsAlive() || home != GameRuntime.Current || heroStandIn == null || ballStandIn == null)
        {
            return;
        }

        Finish();
        bool calm = ReduceMotion();
        holdFor = calm ? 0f : HoldSeconds;
        flashFor = calm ? 0f : FlashSeconds;
        shakeFor = calm ? 0f : ShakeSeconds;
        var body = player.anim?.spriteTarget;
        var bodyTransform = body != null ? body.transform : player.transform;
        meetAt = bodyTransform.position;
        knockedOut = player.knockedOutSprite;
        Copy(body, bodyTransform, heroStandIn);

        var ballRenderer = ball.GetComponent<SpriteRenderer>();
        Copy(ballRenderer, ball.transform, ballStandIn);
        if (!calm && ballRenderer != null && ballRenderer.enabled)
        {
            ballRenderer.enabled = false;
            hiddenBall = ballRenderer;
        }

        hitBall = ballRenderer;

        // Thrown the way the ball was going; a ball with no sideways speed pushes it away from itself.
        var rb = ball.GetComponent<Rigidbody2D>();
        var velocity = rb != null ? rb.velocity : Vector2.Zero;
        float side = MathF.Abs(velocity.X) > 0.5f ? velocity.X : meetAt.X - ball.transform.position.X;
        flyDirection = side >= 0f ? 1f : -1f;
        shakeAxis = velocity.LengthSquared() > 0.01f ? Vector2.Normalize(velocity) : new Vector2(flyDirection, 0f);

        // The burst is played by the character in this same step; it waits out the freeze.
        var burst = player.dyingParticles?.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (!calm && burst != null && burst.enabled)
        {
            burst.enabled = false;
            heldBurst = burst;
        }

        shaken = Camera.main;
        age = 0f;
        startFrame = Time.frameCount;
        active = true;
        holding = true;
        Show();
    }

    private void Show()
    {
        if (holding && age >= holdFor)
        {
            Release();
        }

        ShowFlash();
        FollowBall();
        ShowShake();
        if (!holding)
        {
            ShowFlight(age - holdFor);
        }

        if (age >= holdFor + FlySeconds && age >= shakeFor && age >= flashFor)
        {
            Finish();
        }
    }

    private void ShowFlash()
    {
        var camera = shaken;
        if (flash == null || camera == null || !camera.IsAlive() || age >= flashFor)
        {
            flash?.gameObject.SetActive(false);
            return;
        }

        float fade = 1f - (age / flashFor);
        float height = (2f * camera.orthographicSize) + 2f;
        var eye = camera.transform.position;
        flash.transform.position = new Vector3(eye.X, eye.Y, 0f);
        flash.transform.localScale = new Vector3((height * camera.aspect) + 2f, height, 1f);
        flash.color = Color.white.WithAlpha(FlashAlpha * fade * fade);
        flash.gameObject.SetActive(true);
    }

    // Once free the ball moves on; while the flash lasts its stand-in keeps drawing it over the
    // flash, on its drawn pose, so the ball that hit stays in sight.
    private void FollowBall()
    {
        if (holding || ballStandIn == null)
        {
            return;
        }

        if (age >= flashFor || hitBall == null || !hitBall.IsAlive() || !hitBall.isActiveAndEnabled)
        {
            ballStandIn.gameObject.SetActive(false);
            return;
        }

        var pose = hitBall.transform;
        var t = ballStandIn.transform;
        t.position = pose.drawnPosition;
        t.rotation = Rotation.Euler(0f, 0f, pose.eulerAngles.Z);
        ballStandIn.sprite = hitBall.sprite;
        ballStandIn.gameObject.SetActive(true);
    }

    // A jolt along the ball's way, then a quick decaying wobble; a fixed pattern, so every run of
    // the same frames draws the same picture.
    private void ShowShake()
    {
        var camera = shaken;
        if (camera == null || !camera.IsAlive())
        {
            return;
        }

        if (age >= shakeFor)
        {
            camera.drawOffset = Vector2.Zero;
            return;
        }

        float left = 1f - (age / shakeFor);
        float strength = ShakePixels * left * left;
        var across = new Vector2(-shakeAxis.Y, shakeAxis.X);
        camera.drawOffset = ((shakeAxis * DeterministicMath.Cos(age * 70f)) + (across * (0.6f * DeterministicMath.Sin(age * 95f)))) * strength;
    }

    private void ShowFlight(float t)
    {
        if (heroStandIn == null)
        {
            return;
        }

        if (t >= FlySeconds)
        {
            heroStandIn.gameObject.SetActive(false);
            return;
        }

        var start = meetAt + new Vector3(0f, MiddleAboveFeet, 0f);
        var tr = heroStandIn.transform;
        tr.position = start + new Vector3(flyDirection * FlySpeedX * t, (FlySpeedY * t) + (0.5f * FlyGravity * t * t), 0f);
        tr.rotation = Rotation.Euler(0f, 0f, -flyDirection * FlySpinDegrees * t);
    }

    // The freeze ends: the ball is drawn where it really is again, the burst goes off and the
    // character is thrown.
    private void Release()
    {
        holding = false;
        if (hiddenBall != null && hiddenBall.IsAlive())
        {
            hiddenBall.enabled = true;
        }

        hiddenBall = null;
        if (heldBurst != null && heldBurst.IsAlive())
        {
            heldBurst.enabled = true;
        }

        heldBurst = null;
        if (heroStandIn != null && knockedOut != null)
        {
            heroStandIn.sprite = knockedOut;
            heroStandIn.flipX = false;
        }
    }

    private void Finish()
    {
        if (holding)
        {
            Release();
        }

        if (shaken != null && shaken.IsAlive())
        {
            shaken.drawOffset = Vector2.Zero;
        }

        shaken = null;
        hitBall = null;
        active = false;
        flash?.gameObject.SetActive(false);
        heroStandIn?.gameObject.SetActive(false);
        ballStandIn?.gameObject.SetActive(false);
    }

    // Asked at each hit, of the one copy of the desktop settings the game keeps, so the value a
    // settings screen sets is the one that applies; without a sound manager every effect plays.
    private static bool ReduceMotion()
    {
        var sound = SoundManager.instance;
        return sound != null && sound.IsAlive() && sound.desktopOptions.reduceMotion;
    }

    private SpriteRenderer StandIn(string name, int order)
    {
        var go = new GameObject(name, transform);
        go.SetActive(false);
        return go.AddComponent(new SpriteRenderer { sortingLayerName = SortingLayerNames.Effects, sortingOrder = order });
    }

    private static void Copy(SpriteRenderer? from, Transform pose, SpriteRenderer to)
    {
        if (from == null || from.sprite == null || !from.isActiveAndEnabled)
        {
            to.gameObject.SetActive(false);
            return;
        }

        to.sprite = from.sprite;
        to.color = from.color;
        to.flipX = from.flipX;
        to.flipY = from.flipY;
        var t = to.transform;
        t.position = pose.position;
        t.rotation = Rotation.Euler(0f, 0f, pose.eulerAngles.Z);
        t.localScale = pose.lossyScale;
        to.gameObject.SetActive(true);
    }
}
