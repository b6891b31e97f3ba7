using System.Collections;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// The runtime's pending delayed calls and step-wise routines, run once a frame after Update.
/// Delayed calls end only with their component's object; routines also end with deactivation.
/// </summary>
internal sealed class Scheduler
{
    private readonly GameRuntime runtime;
    private readonly List<DelayedCall> delayedCalls = [];
    private readonly List<DelayedCall> dueCalls = [];
    private readonly List<Coroutine> routines = [];
    private long callOrder;

    // The earliest due time among the pending calls (never later than it), and whether a
    // component has ended since the last pass: until either says so, a pass would neither run
    // a call nor let go of one, and every frame is spared it.
    private double earliestDue = double.PositiveInfinity;
    private bool ownersEnded;

    public Scheduler(GameRuntime runtime)
    {
        this.runtime = runtime;
    }

    public void Clear()
    {
        delayedCalls.Clear();
        routines.Clear();
        earliestDue = double.PositiveInfinity;
        ownersEnded = false;
    }

    internal void Schedule(Component owner, Action method, float delay, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(method);
        var call = new DelayedCall
        {
            owner = owner,
            method = method,
            due = runtime.time + Math.Max(0f, delay),
            repeatRate = repeatRate,
            order = callOrder++,
        };
        delayedCalls.Add(call);
        earliestDue = Math.Min(earliestDue, call.due);
    }

    internal void RunDelayedCalls()
    {
        if (!ownersEnded && !(earliestDue <= runtime.time + 1e-6))
        {
            return;
        }

        // Take the due calls out first, so calls scheduled by them wait for a later frame.
        ownersEnded = false;
        earliestDue = double.PositiveInfinity;
        dueCalls.Clear();
        int kept = 0;
        for (int i = 0; i < delayedCalls.Count; i++)
        {
            var call = delayedCalls[i];
            if (call.owner.destroyed || call.owner.gameObject.destroyed)
            {
                continue;
            }

            if (call.due <= runtime.time + 1e-6)
            {
                dueCalls.Add(call);
                if (call.repeatRate > 0f)
                {
                    call.due += call.repeatRate;
                    delayedCalls[kept++] = call;
                    earliestDue = Math.Min(earliestDue, call.due);
                }

                continue;
            }

            delayedCalls[kept++] = call;
            earliestDue = Math.Min(earliestDue, call.due);
        }

        delayedCalls.RemoveRange(kept, delayedCalls.Count - kept);
        if (dueCalls.Count > 1)
        {
            dueCalls.Sort(static (a, b) => a.due != b.due ? a.due.CompareTo(b.due) : a.order.CompareTo(b.order));
        }

        for (int i = 0; i < dueCalls.Count; i++)
        {
            var call = dueCalls[i];
            if (call.owner.destroyed)
            {
                continue;
            }

            try
            {
                call.method();
            }
            catch (Exception e)
            {
                runtime.ReportError(call.owner, "a delayed call", e);
            }
        }

        dueCalls.Clear();
    }

    internal Coroutine? StartRoutine(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!owner.gameObject.activeInTree || owner.destroyed)
        {
            Debug.LogWarning("A routine of " + owner.GetType().Name + " on " + owner.name + " was not started: the object is inactive.");
            return null;
        }

        var routine = new Coroutine(owner, body);
        routines.Add(routine);
        // The first step runs before the caller gets the routine back. It is listed beforehand, so
        // a StopRoutines made from inside that step finds it.
        StepRoutine(routine);
        return routine;
    }

    internal void StopRoutines(Component owner)
    {
        // Asked for every component that ends (and by StopAllCoroutines): the next pass of the
        // delayed calls lets go of the ended ones' calls, before a pooled tree can be handed out again.
        ownersEnded = true;
        for (int i = 0; i < routines.Count; i++)
        {
            if (routines[i].owner == owner)
            {
                routines[i].Stop();
            }
        }
    }

    internal void RunRoutines()
    {
        // Routines started during this pass have already run their first step.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.isDone && r.IsReady(runtime.time, runtime.frameCount))
            {
                StepRoutine(r);
            }
        }

        routines.RemoveAll(static r => r.isDone);
    }

    private void StepRoutine(Coroutine routine)
    {
        try
        {
            routine.Step(runtime);
        }
        catch (Exception e)
        {
            // Stopped before reporting, so the routine is ended even if ReportError throws.
            routine.Stop();
            runtime.ReportError(routine.owner, "a routine", e);
        }
    }
}
