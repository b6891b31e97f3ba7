/*
 * Moves its own object towards a point near the target while following is switched on. Update
 * turns the offsets into a world point and hands it to SmoothDamp, which returns the next
 * position. The velocity field carries the motion from one frame to the next, so it must be passed
 * back unchanged.
 */
using Dashvale.Game.Core;

namespace Dashvale.Game.Player;

/// <summary>An optional smoothed follow of a target, offset in the target's own frame.</summary>
public sealed class CameraController : Component
{
    public static CameraController? instance;

    public bool followTarget;

    public GameObject? targetToFollow;

    public float smoothTime = 0.3f;

    public float xOffset;

    public float yOffset;

    /// <summary>
    /// Limits the missing-target message to one log line instead of one per frame.
    /// </summary>
    private bool debugged;

    private Vector3 velocity = Vector3.Zero;

    protected override void Awake() => InstanceRegistration.Guarded(ref instance, this);

    protected override void Update()
    {
        if (!followTarget)
        {
            return;
        }

        if (!targetToFollow.IsAlive())
        {
            if (!debugged)
            {
                Debug.Log("CameraController: Unable to follow the target! Please set a target to follow.");
                debugged = true;
            }

            return;
        }

        var target = targetToFollow!.transform.TransformPoint(new Vector3(xOffset, yOffset, -10f));
        transform.position = SmoothDamp(transform.position, target, ref velocity, smoothTime, Time.deltaTime);
    }

    /// <summary>A critically damped spring step towards the target, with no speed limit.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        // The floor keeps the division below away from zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // Approximates exp(-x) without calling it: x = 0.1 gives about 0.905.
        float decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);

        // Never overshoot the target.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            // A positive product means the step passed the target, so it ends exactly there.
            output = target;
            velocity = deltaTime > 0f ? (output - target) / deltaTime : Vector3.Zero;
        }

        return output;
    }
}
