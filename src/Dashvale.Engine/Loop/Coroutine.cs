using System.Collections;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>A running step-wise routine of a component; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    // The routine runs the innermost enumerator, top; a yielded enumerator goes on top and the
    // ones it interrupts wait in outer, made only when a routine nests (most never do).
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;

    internal Coroutine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        top = body;
    }

    public bool isDone { get; private set; }

    internal Component owner { get; }

    // What the routine waits for: a time, a frame, or another routine.
    internal double resumeAtTime;
    internal int resumeAtFrame;
    internal Coroutine? waitingFor;

    public void Stop()
    {
        isDone = true;
        top = null;
        outer?.Clear();
        waitingFor = null;
    }

    internal bool IsReady(double time, int frame)
    {
        if (waitingFor != null)
        {
            if (!waitingFor.isDone)
            {
                return false;
            }

            waitingFor = null;
        }

        // A small tolerance so that 60 frames of 1/60 s count as one second.
        return frame >= resumeAtFrame && time + 1e-6 >= resumeAtTime;
    }

    /// <summary>Runs the routine up to its next wait; marks it done when it ends.</summary>
    internal void Step(GameRuntime runtime)
    {
        while (top != null && !isDone)
        {
            var current = top;
            if (!current.MoveNext())
            {
                if (top == null)
                {
                    // Stopped from inside its own last step: this has always been reported as the
                    // enumerator stack's underflow, and the error line stays the same.
                    throw new InvalidOperationException("Stack empty.");
                }

                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }

            switch (current.Current)
            {
                case null:
                    resumeAtFrame = runtime.frameCount + 1;
                    resumeAtTime = 0;
                    return;
                case WaitForSeconds wait:
                    resumeAtFrame = 0;
                    resumeAtTime = runtime.time + wait.seconds;
                    return;
                case Coroutine other:
                    resumeAtFrame = 0;
                    resumeAtTime = 0;
                    waitingFor = other;
                    if (!other.isDone)
                    {
                        return;
                    }

                    waitingFor = null;
                    break;
                case IEnumerator nested:
                    if (top != null)
                    {
                        (outer ??= new Stack<IEnumerator>()).Push(top);
                    }

                    top = nested;
                    break;
                default:
                    // Anything else waits one frame, like null.
                    resumeAtFrame = runtime.frameCount + 1;
                    resumeAtTime = 0;
                    return;
            }
        }

        isDone = true;
    }
}
