namespace Dashvale.Engine.Rendering;

/// <summary>
/// The states of an <see cref="Animator"/>, each playing one clip, and the named triggers that
/// move between them. States and transitions are only ever added, in order: when several
/// transitions could fire, the first one added wins. Build it once and share it between
/// animators; it holds no per-object state.
/// </summary>
public sealed class AnimatorController
{
    /// <summary>The "from" of a transition that may fire in any state.</summary>
    public const string AnyState = "*";

    internal const int AnyStateIndex = -1;

    private readonly List<string> stateNames = [];
    private readonly List<AnimationClip> clips = [];
    private readonly List<Transition> transitions = [];
    private int defaultIndex = -1;

    public AnimatorController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.name = name;
    }

    public string name { get; }

    public int stateCount => stateNames.Count;

    /// <summary>The state an animator starts in; the first one added unless set.</summary>
    public string? defaultState
    {
        get => stateNames.Count == 0 ? null : stateNames[defaultIndex < 0 ? 0 : defaultIndex];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            defaultIndex = RequireState(value, nameof(value));
        }
    }

    // Which pose channels some clip drives; an animator leaves the others to the game.
    internal bool animatesRotation { get; private set; }

    internal bool animatesOffset { get; private set; }

    internal bool animatesScale { get; private set; }

    internal int transitionCount => transitions.Count;

    internal int defaultStateIndex => stateNames.Count == 0 ? -1 : Math.Max(defaultIndex, 0);

    public AnimatorController AddState(string stateName, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentNullException.ThrowIfNull(clip);
        if (stateName == AnyState)
        {
            throw new ArgumentException("\"" + AnyState + "\" stands for any state and cannot name one.", nameof(stateName));
        }

        if (IndexOf(stateName) >= 0)
        {
            throw new ArgumentException("The controller " + name + " already has a state " + stateName + ".", nameof(stateName));
        }

        stateNames.Add(stateName);
        clips.Add(clip);
        animatesRotation |= clip.rotationKeys.Length > 0;
        animatesOffset |= clip.offsetKeys.Length > 0;
        animatesScale |= clip.scaleKeys.Length > 0;
        return this;
    }

    /// <summary>Moves from one state (or <see cref="AnyState"/>) to another when the trigger is set; both states must exist already.</summary>
    public AnimatorController AddTransition(string from, string trigger, string to)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(to);
        int fromIndex = from == AnyState ? AnyStateIndex : RequireState(from, nameof(from));
        transitions.Add(new Transition(fromIndex, trigger, RequireState(to, nameof(to))));
        return this;
    }

    public bool HasState(string stateName) => IndexOf(stateName) >= 0;

    public AnimationClip GetClip(string stateName) => clips[RequireState(stateName, nameof(stateName))];

    internal int IndexOf(string stateName)
    {
        for (int i = 0; i < stateNames.Count; i++)
        {
            if (stateNames[i] == stateName)
            {
                return i;
            }
        }

        return -1;
    }

    internal string StateName(int index) => stateNames[index];

    internal AnimationClip ClipAt(int index) => clips[index];

    internal Transition TransitionAt(int index) => transitions[index];

    private int RequireState(string stateName, string parameter)
    {
        int index = IndexOf(stateName);
        return index >= 0 ? index : throw new ArgumentException("The controller " + name + " has no state " + stateName + ".", parameter);
    }

    internal readonly record struct Transition(int from, string trigger, int to);
}
