using Dashvale.Game.Core;
using Dashvale.Game.Hazards;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Presentation;

/// <summary>
/// Dresses the sniper's shot as a tracer: a muzzle flash at the screen's foot where it comes
/// in, a glow and a streak that ride with it, and an impact flash with a shock ring at its hit
/// moment, after which the shot itself is no longer drawn. The glow and streak are stand-ins
/// beside the shot (not its children, so its shrink does not swallow them); the shot's body,
/// collider, path and timing are its controller's alone.
/// </summary>
public sealed class SniperShotLook : Component
{
    private const int EffectsOrder = 30;

    private SpecialBallController? shot;

    private SpriteRenderer? body;

    private GameObject? glow;

    private GameObject? streak;

    private Vector3 lastPosition;

    private bool landed;

    protected override void Start()
    {
        shot = GetComponent<SpecialBallController>();
        body = GetComponent<SpriteRenderer>();
        lastPosition = transform.position;

        glow = new GameObject("sniper shot glow");
        glow.AddComponent(new SpriteRenderer { sprite = SniperArt.shotGlow, sortingLayerName = SortingLayerNames.Foreground, sortingOrder = 4 });
        streak = new GameObject("sniper shot tracer");
        streak.AddComponent(new SpriteRenderer { sprite = SniperArt.tracer, sortingLayerName = SortingLayerNames.Foreground, sortingOrder = 3 });
        Follow(Vector3.UnitY);

        var camera = GameManager.instance?.mainCamera ?? Camera.main;
        float bottom = camera != null ? camera.ScreenToWorldPoint(Vector3.Zero).Y : -5f;
        var muzzle = new Vector3(transform.position.X, bottom + 0.3f, 0f);
        FadingFlash.Spawn("sniper muzzle flash", SniperArt.muzzleFlash, muzzle, 0.22f, 0.5f, 1.5f, Color.white, EffectsOrder).spin = 90f;
    }

    protected override void LateUpdate()
    {
        if (landed)
        {
            return;
        }

        if (shot != null && shot.hasFired)
        {
            Land();
            return;
        }

        var p = transform.position;
        var moved = p - lastPosition;
        lastPosition = p;
        Follow(moved.LengthSquared() > 1e-8f ? moved : Vector3.UnitY);
    }

    protected override void OnDestroy() => DropStandIns();

    protected override void OnReuse()
    {
        shot = null;
        body = null;
        glow = null;
        streak = null;
        lastPosition = default;
        landed = false;
    }

    // The shot shrinks as it flies off; its dressing shrinks only part of the way, so it stays bright to the end.
    private void Follow(Vector3 heading)
    {
        var p = transform.position;
        float s = transform.localScale.X;
        if (glow != null)
        {
            float g = 0.55f + (0.6f * s);
            glow.transform.position = p;
            glow.transform.localScale = new Vector3(g, g, 1f);
        }

        if (streak != null)
        {
            float angle = DeterministicMath.Atan2(heading.Y, heading.X) * (180f / MathF.PI);
            streak.transform.position = p;
            streak.transform.rotation = Rotation.Euler(0f, 0f, angle - 90f);
            streak.transform.localScale = new Vector3(0.45f + (0.7f * s), 0.5f + (0.7f * s), 1f);
        }
    }

    private void Land()
    {
        landed = true;
        var p = transform.position;
        FadingFlash.Spawn("sniper impact flash", SniperArt.impactFlash, p, 0.3f, 0.6f, 1.6f, Color.white, EffectsOrder + 1).spin = -120f;
        FadingFlash.Spawn("sniper shock ring", SniperArt.shockRing, p, 0.42f, 0.3f, 2.2f, Color.Hex("#FFB323"), EffectsOrder);
        if (body != null)
        {
            body.color = Color.clear;
        }

        DropStandIns();
    }

    private void DropStandIns()
    {
        if (glow != null)
        {
            Destroy(glow);
            glow = null;
        }

        if (streak != null)
        {
            Destroy(streak);
            streak = null;
        }
    }
}
