using Dashvale.Game.Core;

namespace Dashvale.Game.Player;

/// <summary>
/// Keeps a shadow on the ground line under its owner and shrinks it as the owner rises; it
/// leaves with its owner.
/// </summary>
public sealed class ShadowController : Component
{
    private const float GroundLine = -1.37f;
    private const float ShadowDepth = 0.5f;

    // How far below its bottom height an owner sinks before its shadow is gone, in world units.
    private const float SinkFade = 0.5f;

    // Spelt so on purpose.
    public float maxHight;

    public float minHight;

    public Transform? parentTransform;

    public bool constShadow;

    // Spelt so on purpose.
    public float shadowScaleMultipler = 1f;

    private float scaleFactor;

#pragma warning disable CS0169 // kept on purpose, read by nothing
    private Hazards.BallType ballType;
#pragma warning restore CS0169

    /// <summary>The last height factor (0 at or above the top height, 1 at the bottom one).</summary>
    public float currentScaleFactor => scaleFactor;

    protected override void Start()
    {
        parentTransform = transform.parent;
        var mask = GameManager.instance?.maskTransform;
        transform.SetParent(mask, worldPositionStays: true);
        SpriteMask.ApplyTo(gameObject);
    }

    protected override void OnReuse()
    {
        parentTransform = null;
        scaleFactor = 0f;
    }

    protected override void LateUpdate()
    {
        if (parentTransform == null || !parentTransform.gameObject.IsAlive())
        {
            Destroy(gameObject);
            return;
        }

        // Under the owner as it is drawn, which runs between physics steps.
        var owner = parentTransform.drawnPosition;
        transform.position = new Vector3(owner.X, GroundLine, ShadowDepth);
        transform.rotation = Quaternion.Identity;
        if (constShadow)
        {
            return;
        }

        // Not clamped: an owner below the bottom height has a factor above 1.
        float factor = owner.Y > maxHight ? 0f : (maxHight - owner.Y) / (maxHight - minHight);
        scaleFactor = factor;

        // Drawn, though, an owner sinking below its bottom height (falling off the walkway) takes
        // its shadow with it: grown by that factor it spread a dark smear over the walkway.
        float drawn = owner.Y >= minHight ? factor : MathF.Max(0f, 1f - ((minHight - owner.Y) / SinkFade));
        transform.localScale = new Vector3(shadowScaleMultipler * drawn, shadowScaleMultipler * drawn * 0.5f, drawn);
    }
}
