using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tweening;

/// <summary>
/// The running tweens of one runtime, advanced once a frame by the frame's game time. Tween
/// records are pooled and the step walks a plain list, so a frame allocates nothing.
/// </summary>
internal sealed class TweenSystem
{
    // The same slack the runtime gives delayed calls, so a 1 s tween ends on the frame that reaches 1 s.
    private const double EndSlack = 1e-6;

    private readonly GameRuntime runtime;
    private readonly List<Active> running = [];
    private readonly Stack<Active> pool = new();

    private TweenSystem(GameRuntime runtime)
    {
        this.runtime = runtime;

        runtime.phases.Add(FramePhase.Tweens, Step);
    }

    private enum Kind
    {
        Move,
        Path,
        Scale,
    }

    public static TweenSystem Of(GameObject target) => target.runtime.GetSystem(static r => new TweenSystem(r));

    public void StartMove(GameObject target, Vector3 position, float time, Ease ease, Action? onComplete)
    {
        var t = Begin(target, Kind.Move, time, ease, onComplete);
        t.from = target.transform.position;
        t.to = position;
    }

    public void StartPath(GameObject target, Vector3[] path, float time, Ease ease, Action? onComplete)
    {
        var t = Begin(target, Kind.Path, time, ease, onComplete);
        var start = target.transform.position;

        // Start the curve where the object is, so it never jumps onto the path.
        bool onFirst = Vector3.DistanceSquared(start, path[0]) < 1e-10f;
        int count = path.Length + (onFirst ? 0 : 1);
        if (t.points.Length < count)
        {
            t.points = new Vector3[count];
            t.lengths = new float[count];
        }

        int n = 0;
        if (!onFirst)
        {
            t.points[n++] = start;
        }

        for (int i = 0; i < path.Length; i++)
        {
            t.points[n++] = path[i];
        }

        t.pointCount = count;
        t.lengths[0] = 0f;
        for (int i = 1; i < count; i++)
        {
            t.lengths[i] = t.lengths[i - 1] + Vector3.Distance(t.points[i - 1], t.points[i]);
        }

        t.to = t.points[count - 1];
    }

    public void StartScale(GameObject target, Vector3 scale, float time, Ease ease, Action? onComplete)
    {
        var t = Begin(target, Kind.Scale, time, ease, onComplete);
        t.from = target.transform.localScale;
        t.to = scale;
    }

    public void Stop(GameObject target)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.live && t.target == target)
            {
                t.live = false;
            }
        }
    }

    public bool IsMoving(GameObject target)
    {
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.live && t.target == target && t.kind != Kind.Scale)
            {
                return true;
            }
        }

        return false;
    }

    private Active Begin(GameObject target, Kind kind, float time, Ease ease, Action? onComplete)
    {
        // An object runs one move (point or path) and one scale at a time.
        bool isScale = kind == Kind.Scale;
        for (int i = 0; i < running.Count; i++)
        {
            var other = running[i];
            if (other.live && other.target == target && (other.kind == Kind.Scale) == isScale)
            {
                other.live = false;
            }
        }

        var t = pool.Count > 0 ? pool.Pop() : new Active();
        t.target = target;
        t.kind = kind;
        t.ease = ease;
        t.onComplete = onComplete;

        // Zero, negative and NaN times all end on the next step.
        t.duration = time > 0f ? time : 0f;
        t.elapsed = 0;
        t.live = true;
        running.Add(t);
        return t;
    }

    private void Step(float deltaTime)
    {
        // Tweens started by a completion during this pass wait for the next step.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.live)
            {
                continue;
            }

            if (!t.target.IsAlive())
            {
                t.live = false;
                continue;
            }

            t.elapsed += deltaTime;
            if (t.elapsed + EndSlack >= t.duration)
            {
                Finish(t);
                continue;
            }

            Apply(t, Tween.Evaluate(t.ease, (float)(t.elapsed / t.duration)));
        }

        Compact();
    }

    private void Finish(Active t)
    {
        var transform = t.target.transform;
        if (t.kind == Kind.Scale)
        {
            transform.localScale = t.to;
        }
        else
        {
            transform.position = t.to;
        }

        // Done before the call, so a completion that starts the next tween does not replace itself.
        var done = t.onComplete;
        t.onComplete = null;
        t.live = false;
        if (done == null)
        {
            return;
        }

        try
        {
            done();
        }
        catch (Exception e)
        {
            if (runtime.rethrowCallbackErrors)
            {
                throw new CallbackException("The tween completion on " + t.target.name + " failed: " + e.Message, e);
            }

            Debug.LogError(e.GetType().Name + " in the tween completion on " + t.target.name + ": " + e.Message);
        }
    }

    private static void Apply(Active t, float eased)
    {
        var transform = t.target.transform;
        switch (t.kind)
        {
            case Kind.Move:
                transform.position = Vector3.Lerp(t.from, t.to, eased);
                break;
            case Kind.Scale:
                transform.localScale = Vector3.Lerp(t.from, t.to, eased);
                break;
            case Kind.Path:
                transform.position = PointOnPath(t, eased);
                break;
        }
    }

    /// <summary>
    /// A Catmull-Rom curve through the points, the end points doubled so it starts and ends on
    /// them. The progress is spread over the stretches by their straight lengths.
    /// </summary>
    private static Vector3 PointOnPath(Active t, float progress)
    {
        var p = t.points;
        int last = t.pointCount - 1;
        float total = t.lengths[last];
        if (last == 0 || total <= 0f)
        {
            return p[last];
        }

        float along = progress * total;
        int i = 0;
        while (i < last - 1 && along > t.lengths[i + 1])
        {
            i++;
        }

        float stretch = t.lengths[i + 1] - t.lengths[i];
        float u = stretch > 0f ? Math.Clamp((along - t.lengths[i]) / stretch, 0f, 1f) : 1f;

        var p0 = i > 0 ? p[i - 1] : p[i];
        var p1 = p[i];
        var p2 = p[i + 1];
        var p3 = i + 2 <= last ? p[i + 2] : p[i + 1];
        float u2 = u * u;
        float u3 = u2 * u;
        return 0.5f * ((2f * p1)
            + ((p2 - p0) * u)
            + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2)
            + ((-p0 + (3f * p1) - (3f * p2) + p3) * u3));
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.live)
            {
                running[kept++] = t;
                continue;
            }

            // Drop references so a pooled record keeps no object or closure alive.
            t.target = null!;
            t.onComplete = null;
            pool.Push(t);
        }

        running.RemoveRange(kept, running.Count - kept);
    }

    private sealed class Active
    {
        public GameObject target = null!;
        public Kind kind;
        public Ease ease;
        public Action? onComplete;
        public Vector3 from;
        public Vector3 to;
        public float duration;
        public double elapsed;
        public bool live;

        // Path records keep their buffers when pooled; only a longer path grows them.
        public Vector3[] points = [];
        public float[] lengths = [];
        public int pointCount;
    }
}
