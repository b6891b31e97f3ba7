using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Rendering;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on an object. Triggers stay set until a transition
/// uses them or <see cref="ResetTrigger"/> withdraws them. After all updates of each frame it
/// fires at most one transition (the first added that leaves the current state, or any state,
/// on a set trigger), advances the state's clock by game time, then shows the clip's frame on
/// <see cref="spriteTarget"/> and its pose on <see cref="poseTarget"/>. Entering a state, the
/// current one included, starts its clip over.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<string> triggers = new(8);
    private AnimatorController? controllerValue;
    private Transform? poseTargetValue;
    private int state = -1;
    private bool restTaken;
    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 restScale;

    public AnimatorController? controller
    {
        get => controllerValue;
        set
        {
            if (controllerValue == value)
            {
                return;
            }

            // A new controller starts from its own default state at the next evaluation.
            controllerValue = value;
            state = -1;
            stateTime = 0f;
        }
    }

    /// <summary>Shows the clips' frames; the renderer on this object unless set before the first frame.</summary>
    public SpriteRenderer? spriteTarget { get; set; }

    /// <summary>
    /// Takes the clips' pose keys; this object's transform unless set. Point it at a child (a
    /// "body") when the object has a rigid body, so the pose never fights the physics. Its local
    /// values when the animator first poses it are the rest pose the keys are relative to.
    /// </summary>
    public Transform? poseTarget
    {
        get => poseTargetValue;
        set
        {
            poseTargetValue = value;
            restTaken = false;
        }
    }

    /// <summary>How fast the clips run (0 pauses them).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The current state's name; null until the animator has entered one.</summary>
    public string? currentState => state < 0 || controllerValue == null ? null : controllerValue.StateName(state);

    /// <summary>Seconds of the current state's clip played since the state was entered.</summary>
    public float stateTime { get; private set; }

    public void SetTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        if (IndexOfTrigger(trigger) < 0)
        {
            triggers.Add(trigger);
        }
    }

    public void ResetTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        int i = IndexOfTrigger(trigger);
        if (i >= 0)
        {
            triggers.RemoveAt(i);
        }
    }

    public bool GetTrigger(string trigger) => IndexOfTrigger(trigger) >= 0;

    protected override void Start()
    {
        spriteTarget ??= GetComponent<SpriteRenderer>();
        EnterDefault();
    }

    protected override void LateUpdate()
    {
        var c = controllerValue;
        if (c == null)
        {
            return;
        }

        if (state < 0 && !EnterDefault())
        {
            return;
        }

        FireTransition(c);
        stateTime += Time.deltaTime * speed;
        Show(c.ClipAt(state), c);
    }

    private bool EnterDefault()
    {
        if (controllerValue == null || state >= 0)
        {
            return state >= 0;
        }

        state = controllerValue.defaultStateIndex;
        stateTime = 0f;
        return state >= 0;
    }

    private void FireTransition(AnimatorController c)
    {
        int n = c.transitionCount;
        for (int i = 0; i < n; i++)
        {
            var transition = c.TransitionAt(i);
            if (transition.from != AnimatorController.AnyStateIndex && transition.from != state)
            {
                continue;
            }

            int set = IndexOfTrigger(transition.trigger);
            if (set < 0)
            {
                continue;
            }

            triggers.RemoveAt(set);
            state = transition.to;
            stateTime = 0f;
            return;
        }
    }

    private void Show(AnimationClip clip, AnimatorController c)
    {
        float t = clip.ClipTime(stateTime);
        var renderer = spriteTarget;
        if (clip.frames.Length > 0 && renderer != null && !renderer.destroyed)
        {
            var frame = clip.FrameAt(t);
            if (renderer.sprite != frame)
            {
                renderer.sprite = frame;
            }
        }

        if (!(c.animatesRotation || c.animatesOffset || c.animatesScale))
        {
            return;
        }

        var target = poseTargetValue ?? transform;
        if (target.gameObject.destroyed)
        {
            return;
        }

        if (!restTaken)
        {
            restTaken = true;
            restPosition = target.localPosition;
            restRotation = target.localRotation;
            restScale = target.localScale;
        }

        // A clip without keys for a channel the controller drives puts it back at rest.
        // Writes are skipped when nothing changed, so children and the physics hear of real moves only.
        if (c.animatesRotation)
        {
            var rotation = Quaternion.Normalize(restRotation * Rotation.Euler(0f, 0f, clip.RotationAt(t)));
            if (target.localRotation != rotation)
            {
                target.localRotation = rotation;
            }
        }

        if (c.animatesOffset)
        {
            var offset = clip.OffsetAt(t);
            var position = restPosition + new Vector3(offset, 0f);
            if (target.localPosition != position)
            {
                target.localPosition = position;
            }
        }

        if (c.animatesScale)
        {
            var s = clip.ScaleAt(t);
            var scale = restScale * new Vector3(s, 1f);
            if (target.localScale != scale)
            {
                target.localScale = scale;
            }
        }
    }

    private int IndexOfTrigger(string trigger)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            if (string.Equals(triggers[i], trigger, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
