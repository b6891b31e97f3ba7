using Dashvale.Engine.Maths;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tweening;

/// <summary>
/// Moves and scales objects over game time. Positions are world positions, taken from where the
/// object is when the tween starts; scales are local scales. An object has at most one move and
/// one scale running: a new move replaces the running move (its completion is never called), a
/// new scale the running scale. At the end the object is put exactly on the end value, then the
/// completion runs once; it may start the object's next tween. Tweens of destroyed objects are
/// dropped without a call, and stopped time (timeScale 0) holds every tween where it is.
/// </summary>
public static class Tween
{
    public static void MoveTo(GameObject target, Vector3 position, float time, Ease ease = Ease.EaseOutExpo, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenSystem.Of(target).StartMove(target, position, time, ease, onComplete);
    }

    /// <summary>Moves at an average speed in world units per second; the duration is the distance over the speed.</summary>
    public static void MoveToAtSpeed(GameObject target, Vector3 position, float speed, Ease ease = Ease.EaseOutExpo, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!(speed > 0f) || float.IsInfinity(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "The speed must be a positive number.");
        }

        float distance = Vector3.Distance(target.transform.position, position);
        TweenSystem.Of(target).StartMove(target, position, distance / speed, ease, onComplete);
    }

    /// <summary>
    /// Moves along a smooth curve through every point of the path, ending on its last point. If
    /// the object is not already on the first point, the curve starts where the object is. Each
    /// stretch between two points takes time in proportion to its length.
    /// </summary>
    public static void MoveAlongPath(GameObject target, Vector3[] path, float time, Ease ease = Ease.EaseOutExpo, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0)
        {
            throw new ArgumentException("A path needs at least one point.", nameof(path));
        }

        TweenSystem.Of(target).StartPath(target, path, time, ease, onComplete);
    }

    public static void ScaleTo(GameObject target, Vector3 scale, float time, Ease ease = Ease.EaseOutExpo, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenSystem.Of(target).StartScale(target, scale, time, ease, onComplete);
    }

    /// <summary>Stops the object's tweens where they are, without their completions.</summary>
    public static void Stop(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenSystem.Of(target).Stop(target);
    }

    /// <summary>Whether a move (not a scale) of the object is running.</summary>
    public static bool IsMoving(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenSystem.Of(target).IsMoving(target);
    }

    /// <summary>The eased progress for a linear progress t; t is clamped to [0, 1] and both ends are exact.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN lands on the start rather than spreading into positions.
        if (!(t > 0f))
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.EaseOutExpo:
                return 1f - DeterministicMath.Pow(2f, -10f * t);
            case Ease.EaseInOutSine:
                return -(DeterministicMath.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.EaseInSine:
                return 1f - DeterministicMath.Cos(t * MathF.PI / 2f);
            case Ease.EaseOutSine:
                return DeterministicMath.Sin(t * MathF.PI / 2f);
            case Ease.EaseInOutQuad:
                if (t < 0.5f)
                {
                    return 2f * t * t;
                }

                float u = (-2f * t) + 2f;
                return 1f - (u * u / 2f);
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
