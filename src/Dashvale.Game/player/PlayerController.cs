/*
 * Turns pointer input and trigger contacts into motion, score and state changes for the character.
 * Start registers it with GameManager; from then on Update reads the game state each frame and
 * either steers the character and tests the screen edges, or watches a fall. A ball hit or an edge
 * crossing asks GameManager for Dying or Falling, and UpdateState does the character's share of
 * whichever state GameManager then holds. The death path runs through Kill, a delay and EndDying
 * to GameOver. The burst object is detached from the character, so it has to be placed, played and
 * destroyed separately.
 */
using Dashvale.Game.Core;
using Dashvale.Game.Presentation;
using Dashvale.Game.Services;

namespace Dashvale.Game.Player;

/// <summary>
/// The character: the pointer held runs it right, released moves it left; more than 20 pixels
/// past either screen edge starts a fall. It handles its trigger contacts (balls kill, markers
/// score, coins pay) and plays its part in each game state, changing counters and state only
/// through <see cref="GameManager"/>. World units, pixels for the edge test, seconds.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>
    /// Slack in pixels past either edge: on a 1920 pixel wide screen a fall starts above x = 1940
    /// or below x = -20, and exactly on those values it does not.
    /// </summary>
    private const float EdgeMargin = 20f;

    private Rigidbody2D? playerRigidbody;

    public float forwardSpeed;

    /// <summary>
    /// Given as a positive speed; the sign is turned where the velocity is set.
    /// </summary>
    public float backwardSpeed;

    public GameObject? dyingParticles;

    public Animator? anim;

    public GameObject? shadow;

    // Kept on purpose, spelling included; nothing reads it.
    public int coinMultipler = 1;

    /// <summary>
    /// Where a run starts: x = 0 at the height Initialize set. Entering Gameplay puts the character
    /// back here.
    /// </summary>
    private Vector3 initPosition;

    /// <summary>
    /// ApplyInput compares the pointer with this and acts on a difference, so Idle or Death makes
    /// the first frame of play set a velocity whether the pointer is held or not.
    /// </summary>
    private PlayerState playerState = PlayerState.Idle;

    /// <summary>
    /// Stored at the hit, before the state turns to Dying, because Kill aims the burst along it.
    /// </summary>
    private Vector3 ballVelocity;

    /// <summary>
    /// Latch that lets WatchFall fire once per fall; entering Gameplay clears it.
    /// </summary>
    private bool particlesFired;

    /// <summary>
    /// Cleared by the first ball hit, so a second ball touching the character cannot start another
    /// death; entering Gameplay sets it again.
    /// </summary>
    public bool collisionAllowed = true;

    /// <summary>The skin's knocked-out picture, shown as the hit throws the character off.</summary>
    public Sprite? knockedOutSprite;

    /// <summary>
    /// Height is locked during play, so the character moves sideways only; the fall constraint
    /// frees it to drop.
    /// </summary>
    private static RigidbodyConstraints2D PlayConstraint => RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;

    private static RigidbodyConstraints2D FallConstraint => RigidbodyConstraints2D.FreezeRotation;

    /// <summary>The last motion chosen by the input rule.</summary>
    public PlayerState currentPlayerState => playerState;

    protected override void Start()
    {
        Initialize();
        GameManager.instance!.player = this;
    }

    protected override void Update()
    {
        var gm = GameManager.instance!;
        var state = gm.gameState;
        // A held run takes no orders; the pointer is read afresh when it goes on.
        if ((state is GameState.Gameplay or GameState.SpecialBallEvent) && !PauseMenu.holdsRun)
        {
            // Input comes before the edge test, so a fall begun this frame has the last word on
            // velocity and animation.
            ApplyInput();
            TestEdges(gm);
        }
        else if (state == GameState.Falling)
        {
            WatchFall();
        }
    }

    /// <summary>
    /// Runs at Start and again at each StartScreen update, so its steps must bear repeating. The
    /// body is fetched before the constraints are set, since SetConstraints does nothing without
    /// one.
    /// </summary>
    public void Initialize()
    {
        playerState = PlayerState.Idle;
        transform.position = new Vector3(0f, -0.24f, 0f);
        playerRigidbody = GetComponent<Rigidbody2D>();
        // An animator assigned from outside is kept when the object has none of its own.
        anim = GetComponent<Animator>() ?? anim;
        initPosition = new Vector3(0f, transform.position.Y, 0f);
        GameManager.instance!.player = this;
        anim?.ResetTrigger(CharacterAnimation.Stop);
        anim?.SetTrigger(CharacterAnimation.Run);
        SetConstraints(PlayConstraint);
        if (dyingParticles != null)
        {
            // Detached so that the burst stays where the character died when Kill moves the
            // character away.
            dyingParticles.transform.SetParent(null, worldPositionStays: true);
            dyingParticles.transform.localScale = Vector3.One;
        }
    }

    public void UpdateState()
    {
        switch (GameManager.instance!.gameState)
        {
            case GameState.GameOver:
                anim?.SetTrigger(CharacterAnimation.Reset);
                SetVelocity(Vector2.Zero);
                playerState = PlayerState.Death;
                shadow?.SetActive(false);
                break;
            case GameState.Gameplay:
                anim?.SetTrigger(CharacterAnimation.Reset);
                Particles()?.Clear();
                particlesFired = false;
                SetConstraints(PlayConstraint);
                // Also brings the character back from the spot Kill moved it to.
                transform.position = initPosition;
                if (playerRigidbody != null)
                {
                    playerRigidbody.isKinematic = false;
                }

                shadow?.SetActive(true);
                collisionAllowed = true;
                break;
            case GameState.StartScreen:
                // Every way back to the start screen (a screen's close button as much as Home)
                // shows the character standing at its start with its shadow, not where the last
                // run left it.
                Initialize();
                SetVelocity(Vector2.Zero);
                shadow?.SetActive(true);
                break;
            case GameState.Dying:
                Kill();
                Invoke(EndDying, 1.5f);
                break;
            case GameState.Falling:
                SetConstraints(FallConstraint);
                break;
        }
    }

    /// <summary>
    /// The burst is placed first, since it takes the character's current position; then the
    /// character is moved off to (10, 10).
    /// </summary>
    public void Kill()
    {
        PlaceBurst();
        if (dyingParticles != null)
        {
            dyingParticles.transform.rotation = Rotation.LookRotation(ballVelocity);
        }

        Particles()?.Play();
        transform.position = new Vector3(10f, 10f, 0f);
    }

    public void EndDying() => GameManager.instance!.SetGameState(GameState.GameOver);

    public void Screenshot() => ScreenCapture.CaptureScreenshot(SharingManager.pathToSharedImage());

    /// <summary>
    /// The burst is no longer a child, so destroying the character alone would leave it in the
    /// scene.
    /// </summary>
    public void DestroySkin()
    {
        if (dyingParticles != null)
        {
            Destroy(dyingParticles);
        }

        Destroy(gameObject);
    }

    /// <summary>
    /// Changes the record but no velocity: set to Running while the pointer is held, ApplyInput
    /// sees no difference and sets no speed.
    /// </summary>
    public void ChangePlayerState(PlayerState ps) => playerState = ps;

    public void OnBeginPlayerState(PlayerState ps)
    {
    }

    public void OnEndPlayerState(PlayerState ps)
    {
    }

    /// <summary>
    /// A gem is removed, while a line stays in the scene with its collider and picture off, so it
    /// cannot score twice. Either is worth one point.
    /// </summary>
    public void Score(Collider2D other)
    {
        if (other.CompareTag(Tags.ScoreGem))
        {
            Destroy(other.gameObject);
        }

        var collider = other.gameObject.GetComponent<Collider2D>();
        if (collider != null)
        {
            collider.enabled = false;
        }

        var sprite = other.gameObject.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.enabled = false;
        }

        GameManager.instance!.Score(1);
    }

    public void CollectCurrency(Collider2D other) => other.gameObject.GetComponent<Hazards.CoinController>()?.KillCoin();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!collisionAllowed)
        {
            return;
        }

        var gm = GameManager.instance!;
        if (gm.gameState is not (GameState.Gameplay or GameState.SpecialBallEvent))
        {
            return;
        }

        if (other.CompareTag(Tags.Obstacle))
        {
            collisionAllowed = false;
            Invoke(Screenshot, 0.2f);
            var body = other.gameObject.GetComponent<Rigidbody2D>();
            // A ball without a body gives straight up, so the burst still has a direction to face.
            ballVelocity = body != null ? new Vector3(body.velocity, 0f) : new Vector3(0f, 1f, 0f);
            SoundManager.instance?.PlaySound(SoundId.CharacterHit);
            SoundManager.instance?.PlayCue(Cue.Impact);
            SoundManager.instance?.DuckMusic(1f);

            // Before the state changes: the kill moves the character away from where they met.
            ImpactEffects.instance?.Hit(this, other);
            gm.SetGameState(GameState.Dying);
        }
        else if (other.CompareTag(Tags.Line) || other.CompareTag(Tags.ScoreGem))
        {
            Score(other);
        }
        else if (other.CompareTag(Tags.Coin))
        {
            CollectCurrency(other);
        }
    }

    /// <summary>
    /// Acts when the pointer changes, not every frame: velocity and triggers are set once per press
    /// or release. The opposite trigger is reset first, so a leftover one cannot pull the animation
    /// back.
    /// </summary>
    private void ApplyInput()
    {
        bool held = Input.GetMouseButton(0);
        if (held && playerState != PlayerState.Running)
        {
            playerState = PlayerState.Running;
            TutorialManager.instance?.RunStarted();
            SetVelocity(new Vector2(forwardSpeed, 0f));
            anim?.ResetTrigger(CharacterAnimation.Stop);
            anim?.SetTrigger(CharacterAnimation.Run);
        }
        else if (!held && playerState != PlayerState.Stop)
        {
            playerState = PlayerState.Stop;
            TutorialManager.instance?.RunStoped();
            SetVelocity(new Vector2(-backwardSpeed, 0f));
            anim?.ResetTrigger(CharacterAnimation.Run);
            anim?.SetTrigger(CharacterAnimation.Stop);
        }
    }

    private void TestEdges(GameManager gm)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            return;
        }

        float sx = camera.WorldToScreenPoint(transform.position).X;
        int w = Screen.width;
        if (sx - EdgeMargin > w)
        {
            StartFall(gm, CharacterAnimation.FallForward, forwardSpeed);
        }
        else if (sx + EdgeMargin < 0f)
        {
            StartFall(gm, CharacterAnimation.FallBackward, -backwardSpeed);
        }
    }

    /// <summary>
    /// The speed is signed, so the character keeps drifting off the side it left by. Once the state
    /// is Falling, Update no longer reads the pointer.
    /// </summary>
    private void StartFall(GameManager gm, string trigger, float speed)
    {
        SetConstraints(FallConstraint);
        SoundManager.instance?.PlayCue(Cue.Fall);
        gm.SetGameState(GameState.Falling);
        anim?.ResetTrigger(CharacterAnimation.Run);
        anim?.ResetTrigger(CharacterAnimation.Stop);
        anim?.SetTrigger(trigger);
        SetVelocity(new Vector2(speed, 0f));
    }

    /// <summary>
    /// Waits until the character's origin is below the bottom of the screen (pixel y under 0), then
    /// fires the burst and takes the picture 0.2 s later.
    /// </summary>
    private void WatchFall()
    {
        var camera = Camera.main;
        if (camera == null || particlesFired || camera.WorldToScreenPoint(transform.position).Y >= 0f)
        {
            return;
        }

        particlesFired = true;
        PlaceBurst();
        if (dyingParticles != null)
        {
            dyingParticles.transform.eulerAngles = new Vector3(-90f, 0f, 0f);
        }

        Particles()?.Play();
        Invoke(Screenshot, 0.2f);
    }

    /// <summary>
    /// Half a unit below the character: at (2, -0.24) the burst goes to (2, -0.74).
    /// </summary>
    private void PlaceBurst()
    {
        if (dyingParticles != null)
        {
            var p = transform.position;
            dyingParticles.transform.position = new Vector3(p.X, p.Y - 0.5f, p.Z);
        }
    }

    private ParticleSystem? Particles() => dyingParticles?.GetComponentInChildren<ParticleSystem>(includeInactive: true);

    private void SetVelocity(Vector2 v)
    {
        if (playerRigidbody != null)
        {
            playerRigidbody.velocity = v;
        }
    }

    private void SetConstraints(RigidbodyConstraints2D constraints)
    {
        if (playerRigidbody != null)
        {
            playerRigidbody.constraints = constraints;
        }
    }
}
