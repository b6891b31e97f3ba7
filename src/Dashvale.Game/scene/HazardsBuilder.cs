/*
 * Assembles in code the objects a run throws at the character. Balls, coins, the sniper's shot and
 * the coin burst are wrapped in pooled templates around a build delegate, while NearMiss and
 * Crosshair make their scene objects at once and return the component that drives them. An index
 * ties the tables here to the sprite arrays in HazardArt, so both sides must keep the same order.
 * The builders only set starting state and wire parts together; launching, aiming and counting
 * down belong to the attached controllers. The burst is found by name, so RegisterCoinBurst has to
 * run before that name is looked up.
 */
using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Player;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Scene;

/// <summary>
/// Builds what flies at the character: six ball templates and the tutorial ball, six coins and
/// their burst, the near-miss area with its "+1", and the sniper's crosshair with its shot.
/// A push acts for one physics step, so a force F gives a 1 kg ball F × 0.02 units per second.
/// The character cannot jump, so every ball bounces high: a run is about slipping under the arcs.
/// </summary>
public static class HazardsBuilder
{
    /// <summary>The extra-bouncy material a top ball of template 4 gets.</summary>
    public static readonly PhysicsMaterial2D AlternativeCoinMaterial = new("super bouncy", bounciness: 0.92f, friction: 0.2f);

    /// <summary>
    /// A row's position is its identity: BuildBall uses the same index for HazardArt.balls and
    /// HazardArt.ballHues, so a new or moved row needs its sprite and hue at the matching place.
    /// Row 0 also serves the tutorial. With a mass of 1, the red ball's 190 to 240 comes out as 3.8
    /// to 4.8 units per second.
    /// </summary>
    private static readonly (string name, float bounce, float minForce, float maxForce, float wait, float torque, float gravity)[] BallTuning =
    [
        ("ball red", 0.88f, 190f, 240f, 0.9f, 22f, 0.75f),
        ("ball purple", 0.92f, 180f, 230f, 1.0f, 26f, 0.7f),
        ("ball spiky", 0.86f, 210f, 260f, 0.85f, 18f, 0.8f),
        ("ball bomb", 0.85f, 170f, 210f, 1.1f, 14f, 0.85f),
        ("ball blue", 0.93f, 185f, 235f, 0.95f, 24f, 0.65f),
        ("ball green", 0.9f, 195f, 250f, 0.9f, 20f, 0.75f),
    ];

    /// <summary>
    /// Paired by index with HazardArt.coins: index 3 is the coin worth 5 and takes the fourth
    /// sprite. A value added here needs a sprite at the same index.
    /// </summary>
    private static readonly int[] CoinValues = [1, 2, 3, 5, 8, 10];

    public static Template[] BallTemplates()
    {
        var templates = new Template[BallTuning.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            // Each delegate needs its own copy. A captured i would be one variable shared by them
            // all, left at 6 when the loop ends, and BuildBall(6) would read past the table.
            int index = i;
            templates[i] = new Template(BallTuning[i].name, () => BuildBall(index), pooled: true);
        }

        return templates;
    }

    /// <summary>
    /// Shares row 0's look and tuning but is a separate template. The objects it builds are still
    /// named "ball red", so only the template's name tells them apart.
    /// </summary>
    public static Template TutorialBall() => new("tutorial ball", () => BuildBall(0), pooled: true);

    public static Template[] CoinTemplates()
    {
        var templates = new Template[CoinValues.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            // Copied for the delegate, as in BallTemplates; the shared loop variable would end one
            // past the last coin.
            int index = i;
            templates[i] = new Template("coin " + CoinValues[i], () => BuildCoin(index), pooled: true);
        }

        return templates;
    }

    /// <summary>The sniper's shot.</summary>
    internal static Template SpecialBall() => new("special ball", BuildSpecialBall, pooled: true);

    /// <summary>Registers the coin burst under its resource name.</summary>
    public static void RegisterCoinBurst()
    {
        // The constant owned by CoinController is both the registered key and the template's name,
        // so the two cannot drift apart.
        Resources.Register(CoinController.BurstResource, new Template(CoinController.BurstResource, () =>
        {
            var burst = new GameObject("coin explosion") { tag = Tags.CoinExplosion };
            burst.AddComponent(new ParticleSystem
            {
                burstCount = 18,
                startLifetime = 0.55f,
                startSpeed = 3.2f,
                speedVariation = 0.4f,
                spreadAngle = 140f,
                gravityModifier = 0.6f,
                startSize = 0.16f,
                endSize = 0.02f,
                startColor = Color.Hex("#FFE066"),
                endColor = Color.Hex("#FF9F1C").WithAlpha(0f),
                sortingLayerName = SortingLayerNames.Effects,
            });
            return burst;
        }, pooled: true));
    }

    /// <summary>
    /// The trigger circle's centre starts at y = -0.24 - 0.35 = -0.59, reaching from -1.64 to 0.46.
    /// Its layer ignores the player, ground, track and remover in Layers.Configure but still meets
    /// Hazards, which is what lets it notice passing balls. The "+1" is a child 1.8 higher, so it
    /// moves with the area.
    /// </summary>
    public static NearMissDetector NearMiss()
    {
        var detector = new GameObject("near miss detector") { layer = Layers.NearMiss };
        detector.transform.position = new Vector3(0f, -0.24f, 0f);
        detector.AddComponent(new Rigidbody2D { isKinematic = true, gravityScale = 0f });
        detector.AddComponent(new CircleCollider2D { radius = 1.05f, offset = new Vector2(0f, -0.35f), isTrigger = true });
        var indicator = new GameObject("near miss indicator", detector.transform, new Vector3(0f, 1.8f, 0f));
        indicator.AddComponent(new SpriteRenderer { sprite = HazardArt.plusOne, sortingLayerName = SortingLayerNames.Effects });
        indicator.AddComponent<NearMissController>();
        return detector.AddComponent(new NearMissDetector { nearMissIndicator = indicator });
    }

    /// <summary>
    /// The root carries the trigger and the script but no sprite of its own. Both sprites start
    /// disabled and are handed to SniperSight.
    /// </summary>
    public static SniperScript Crosshair()
    {
        var crosshair = new GameObject("crosshair") { layer = Layers.Hazards };
        crosshair.transform.position = SniperScript.RestPosition;
        crosshair.AddComponent(new CircleCollider2D { radius = 0.5f, isTrigger = true });
        var script = crosshair.AddComponent(new SniperScript { ball = SpecialBall() });

        // The reticle is drawn by a stand-in child, kept in view while the crosshair comes in from off screen.
        var look = new GameObject("crosshair look", crosshair.transform);
        var lookSprite = look.AddComponent(new SpriteRenderer { sprite = HazardArt.crosshair, sortingLayerName = SortingLayerNames.Effects });
        lookSprite.enabled = false;
        // Has no parent, unlike the reticle, so the crosshair's movement does not carry it along.
        // Sorting order 1 draws it over the reticle in the same layer.
        var lockOn = new GameObject("crosshair lock-on");
        var lockSprite = lockOn.AddComponent(new SpriteRenderer { sprite = SniperArt.lockOn, sortingLayerName = SortingLayerNames.Effects, sortingOrder = 1 });
        lockSprite.enabled = false;
        crosshair.AddComponent(new SniperSight { sniper = script, look = lookSprite, lockOn = lockSprite });
        SniperBannerBuilder.Build(script);
        return script;
    }

    /// <summary>
    /// The index must be a valid row of BallTuning. The body starts kinematic, so gravity leaves
    /// the ball hanging while its warning shows.
    /// </summary>
    private static GameObject BuildBall(int index)
    {
        var tuning = BallTuning[index];
        var ball = new GameObject(tuning.name) { tag = Tags.Obstacle, layer = Layers.Hazards };
        ball.AddComponent(new SpriteRenderer { sprite = HazardArt.balls[index], sortingOrder = 6 });
        ball.AddComponent(new Rigidbody2D { isKinematic = true, mass = 1f, gravityScale = tuning.gravity });
        // A new material for each ball, so swapping or changing one ball's bounce leaves the
        // others alone.
        ball.AddComponent(new CircleCollider2D { radius = 0.28f, sharedMaterial = new PhysicsMaterial2D(tuning.name, tuning.bounce, 0.3f) });

        // The track and ring hang under the icon, so switching the icon off hides the whole
        // warning. Sorting orders 10, 11 and 12 stack track, ring and icon from back to front.
        var icon = new GameObject("warning icon", ball.transform) { layer = Layers.Hazards };
        icon.AddComponent(new SpriteRenderer { sprite = HazardArt.warningIcon, sortingLayerName = SortingLayerNames.Foreground, sortingOrder = 12 });
        var pulse = icon.AddComponent<WarningPulse>();
        var track = new GameObject("warning ring track", icon.transform) { layer = Layers.Hazards };
        track.AddComponent(new SpriteRenderer { sprite = HazardArt.warningRingTrack, sortingLayerName = SortingLayerNames.Foreground, sortingOrder = 10 });
        var ring = new GameObject("warning ring", icon.transform) { layer = Layers.Hazards };
        // WarningRingSteps is used as an index here, so the sprite array must hold at least one
        // entry more than that number.
        var ringSprite = ring.AddComponent(new SpriteRenderer { sprite = HazardArt.warningRing[HazardArt.WarningRingSteps], color = HazardArt.ballHues[index], sortingLayerName = SortingLayerNames.Foreground, sortingOrder = 11 });
        icon.AddComponent(new WarningCountdown { ring = ringSprite, pulse = pulse });

        AddShadow(ball, HazardArt.ballShadow, maxHeight: 4f, scale: 1f);
        ball.AddComponent<ClearShapesLook>();
        ball.AddComponent(new BallController
        {
            minForce = tuning.minForce,
            maxForce = tuning.maxForce,
            waitTime = tuning.wait,
            torqueFromUp = tuning.torque,
            warningIcon = icon,
        });
        ball.AddComponent<Presentation.HudOccluder>();
        return ball;
    }

    /// <summary>
    /// Coins weigh half as much as balls, so a push of 90 to 130 gives 3.6 to 5.2 units per second.
    /// They get no warning icon.
    /// </summary>
    private static GameObject BuildCoin(int index)
    {
        var coin = new GameObject("coin " + CoinValues[index]) { tag = Tags.Coin, layer = Layers.Hazards };
        coin.AddComponent(new SpriteRenderer { sprite = HazardArt.coins[index], sortingOrder = 6 });
        coin.AddComponent(new Rigidbody2D { isKinematic = true, mass = 0.5f, gravityScale = 0.8f });
        coin.AddComponent(new CircleCollider2D { radius = 0.22f, sharedMaterial = new PhysicsMaterial2D("coin", 0.5f, 0.3f) });
        AddShadow(coin, HazardArt.ballShadow, maxHeight: 4f, scale: 0.8f);
        coin.AddComponent(new CoinController
        {
            coinValue = CoinValues[index],
            minForce = 90f,
            maxForce = 130f,
            waitTime = 0.5f,
            torqueFromUp = 4f,
            isCoin = true,
        });
        coin.AddComponent(new Presentation.HudOccluder { radius = 0.3f });
        return coin;
    }

    /// <summary>
    /// The shot has no gravity, and its trigger starts disabled, so it can touch nothing until the
    /// collider is switched on.
    /// </summary>
    private static GameObject BuildSpecialBall()
    {
        var ball = new GameObject("special ball") { tag = Tags.Obstacle, layer = Layers.Hazards };
        ball.AddComponent(new SpriteRenderer { sprite = HazardArt.specialBall, sortingLayerName = SortingLayerNames.Foreground, sortingOrder = 5 });
        ball.AddComponent(new Rigidbody2D { isKinematic = true, gravityScale = 0f });
        var collider = ball.AddComponent(new CircleCollider2D { radius = 0.34f, isTrigger = true });
        collider.enabled = false;

        // The shadow waits on the ground line under the target (the ball is made at y = -7).
        var shadow = new GameObject("special ball shadow", ball.transform, new Vector3(0f, -1.37f + 7f, 0.5f));
        // The local height is 5.63, which puts the shadow at -1.37 when the ball is at -7.
        shadow.AddComponent(new SpriteRenderer { sprite = HazardArt.specialBallShadow, sortingOrder = 1 });
        shadow.AddComponent<specialBallShadowScript>();
        ball.AddComponent(new SpecialBallController { epsilon = 0.12f, shadow = shadow });
        ball.AddComponent<SniperShotLook>();
        ball.AddComponent<ClearShapesLook>();
        return ball;
    }

    /// <summary>
    /// Serves balls and coins alike; coins pass 0.8 to shrink the same shadow sprite. Sorting order
    /// 1 keeps it behind their sprites, which use 6.
    /// </summary>
    private static void AddShadow(GameObject owner, Sprite sprite, float maxHeight, float scale)
    {
        var shadow = new GameObject("shadow", owner.transform);
        shadow.AddComponent(new SpriteRenderer { sprite = sprite, sortingOrder = 1 });
        shadow.AddComponent(new ShadowController { maxHight = maxHeight, minHight = Tuning.WalkwayTop + 0.3f, shadowScaleMultipler = scale });
        shadow.AddComponent<BallBottomShadowScript>();
    }
}
