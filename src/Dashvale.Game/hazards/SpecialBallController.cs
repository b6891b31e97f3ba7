using Dashvale.Game.Core;

namespace Dashvale.Game.Hazards;

/// <summary>
/// The sniper's shot: it rises from below the screen to just above the crosshair's last point
/// while shrinking away, and can hit only at the moment it nears the top of its path. That
/// moment lasts until a physics step has tested the collider: at 50 steps and 60 frames a
/// second one frame in six runs no step, and a collider that is on for that frame alone would
/// let a dead-on shot pass through.
/// </summary>
public sealed class SpecialBallController : Component
{
    private const float HitHeightAbove = 0.3f;
    private const float FlightTime = 0.95f;

    public float epsilon = 0.05f;

    public GameObject? shadow;

    private Collider2D? col;

    private SpriteRenderer? rend;

    private Vector3 onScreenTarget;

    private readonly Vector3[] pathGizmos = new Vector3[3];

    private bool fired;

    // A physics step has run while the collider was on.
    private bool tested;

    /// <summary>Whether the hit moment has passed.</summary>
    public bool hasFired => fired;

    protected override void Start()
    {
        col = GetComponent<Collider2D>();
        rend = GetComponent<SpriteRenderer>();
        fired = false;
    }

    protected override void FixedUpdate()
    {
        // The physics step follows every FixedUpdate, so this step tests the collider.
        if (fired && col != null && col.enabled)
        {
            tested = true;
        }
    }

    protected override void Update()
    {
        float d = MathF.Abs(onScreenTarget.Y - transform.position.Y + HitHeightAbove);
        if (d < epsilon && !fired)
        {
            if (col != null)
            {
                col.enabled = true;
            }

            fired = true;
            tested = col == null;
            return;
        }

        if (fired && tested)
        {
            // Past its moment the ball sinks behind the scene and touches nothing.
            if (rend != null)
            {
                rend.sortingLayerName = SortingLayerNames.Default;
                rend.sortingOrder = -5;
            }

            if (col != null)
            {
                col.enabled = false;
            }
        }
    }

    protected override void OnReuse()
    {
        col = null;
        rend = null;
        onScreenTarget = default;
        Array.Clear(pathGizmos);
        fired = false;
        tested = false;
    }

    public void Initialize(Vector3 target)
    {
        onScreenTarget = target;
        pathGizmos[0] = transform.position;
        pathGizmos[1] = new Vector3(target.X, -0.3f, 0f);
        pathGizmos[2] = new Vector3(target.X, -2f, 0f);
        Tween.MoveAlongPath(gameObject, pathGizmos, FlightTime, Ease.EaseInOutSine);
        Tween.ScaleTo(gameObject, Vector3.Zero, FlightTime, Ease.EaseInOutSine);
        Invoke(Clean, 2f);
    }

    public void Clean()
    {
        if (shadow != null)
        {
            Destroy(shadow);
        }

        Destroy(gameObject);
    }
}
