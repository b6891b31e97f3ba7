using Dashvale.Engine.Input;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Hosting;

/// <summary>
/// Plays an <see cref="InputScript"/> into the pointer. Call <see cref="Apply"/> once before each
/// frame with the delta that frame will run with: it reports every event whose time is at or
/// before the game time the frame will reach, so the frame whose clock first reaches an
/// event's time is the one that sees it.
/// <para>
/// Each press and each release is seen by at least one frame, where it was made: once a press or
/// a release has applied in a frame, the next press, release or move waits for the following
/// frame. A tap shorter than a frame (<c>down@1 up@1</c>) is therefore still a one-frame press,
/// not lost, and a drag's first move never drags its press along. Moves alone in a frame
/// collapse to the last, as a real pointer is only seen once a frame.
/// </para>
/// </summary>
public sealed class InputScriptPlayer
{
    // The runtime's own slack for due times, so float frame lengths that sum to 0.4999999 still count as 0.5.
    private const double DueSlack = 1e-6;

    private int next;
    private bool down;
    private Vector2? position;

    public InputScriptPlayer(InputScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        this.script = script;
    }

    public InputScript script { get; }

    /// <summary>Every event has been reported.</summary>
    public bool finished => next >= script.events.Count;

    /// <summary>
    /// Reports the events due by the end of the coming frame; call right before
    /// <c>runtime.RunFrame(realDeltaSeconds)</c>. The frame's game time is worked out the way the
    /// runtime does it (capped, then scaled by timeScale).
    /// </summary>
    public void Apply(GameRuntime runtime, float realDeltaSeconds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds))
        {
            realDeltaSeconds = 0f;
        }

        // Same arithmetic as the runtime's clock, so the due time matches the frame's time exactly.
        float delta = Math.Min(realDeltaSeconds, Time.maximumDeltaTime) * runtime.timeScale;
        ApplyUntil(runtime.pointer, runtime.time + delta, runtime.screenWidth, runtime.screenHeight);
    }

    /// <summary>Reports the events with a time at or before <paramref name="gameTime"/>, for hosts that keep their own clock.</summary>
    public void ApplyUntil(PointerInput pointer, double gameTime, int viewportWidth, int viewportHeight)
    {
        ArgumentNullException.ThrowIfNull(pointer);
        var events = script.events;
        bool changed = false;
        while (next < events.Count && events[next].time <= gameTime + DueSlack)
        {
            var e = events[next];
            bool move = e.action == InputScriptAction.Move;
            bool change = !move && (e.action == InputScriptAction.Down) != down;
            if (changed && (change || move))
            {
                break;
            }

            changed |= change;
            if (!move)
            {
                down = e.action == InputScriptAction.Down;
            }

            position = e.position ?? (down || position == null ? new Vector2(viewportWidth / 2f, viewportHeight / 2f) : position);
            pointer.Report(down, position.Value);
            next++;
        }
    }
}
