using System.Collections;
using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Scene;

/// <summary>
/// A behaviour attached to a game object. Override the callbacks you need; the runtime calls
/// them on the main thread in this contract:
/// <list type="bullet">
/// <item><c>Awake</c>: once, when the object is created (for scene and template objects, after the
/// whole tree is built, so every component's tuning is set and every <c>instance</c> field of the
/// scene is filled before any <c>Start</c>; an instantiated tree is awake before
/// <c>Instantiate</c> returns). An object created inactive wakes when first activated.</item>
/// <item><c>OnEnable</c> / <c>OnDisable</c>: each time the component starts or stops being enabled
/// on an active object, including activation changes of the object or a parent; at once, not at
/// the frame's end.</item>
/// <item><c>Start</c>: once, at the beginning of the first frame in which the component is
/// enabled, before its first <c>FixedUpdate</c> or <c>Update</c>. One made once the frame's starts
/// have run (in an update, say) starts in the next frame.</item>
/// <item><c>FixedUpdate</c>: each physics step of 0.02 s game time, before the step; zero or more per frame.</item>
/// <item><c>Update</c> each frame; <c>LateUpdate</c> after all updates, delayed calls, routines and tweens.</item>
/// <item><c>OnApplicationPause</c> / <c>OnApplicationQuit</c>: the application's notifications.</item>
/// <item><c>OnDestroy</c>: at the end of the frame in which the object was destroyed, after
/// <c>OnDisable</c>; until then the object works and reads as alive.</item>
/// </list>
/// Each per-frame callback goes to the started, enabled components in creation order, and only
/// to those whose type overrides it, so an empty override costs a call a frame and none costs
/// nothing. Whether a component is still enabled is checked when its turn comes: one disabled
/// earlier in the same pass is skipped, one enabled ahead of the pass is reached by it.
/// Delayed calls survive everything but the object's destruction; routines also end when the
/// object is deactivated.
/// <para>A component of a pooled template's tree lives this whole contract again when its tree
/// is handed out once more: <c>OnReuse</c> first, then <c>Awake</c> and the rest as for a new one.</para>
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject? attachedTo;
    internal bool awoken;
    internal bool enableNotified;
    internal bool started;
    internal bool pendingWake;

    // Set by the runtime when the component is added: its place in every walk, and the frame callbacks it overrides.
    internal long creationOrder;
    internal FrameCallbacks listens;
    private bool enabledFlag = true;

    public GameObject gameObject => attachedTo ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => gameObject.name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    /// <summary>Whether the component takes part in the frame; its object must be active too.</summary>
    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value)
            {
                return;
            }

            enabledFlag = value;
            gameObject.runtime.lifecycle.Refresh(this);
        }
    }

    public bool isActiveAndEnabled => enableNotified;

    public bool CompareTag(string other) => gameObject.tag == other;

    public T? GetComponent<T>()
        where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>Runs one of this component's operations after a delay in game seconds.</summary>
    public void Invoke(Action method, float delay) => gameObject.runtime.Schedule(this, method, delay, -1f);

    /// <summary>Runs an operation after a delay, then again every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float repeatRate)
    {
        if (repeatRate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "The repeat rate must be positive.");
        }

        gameObject.runtime.Schedule(this, method, delay, repeatRate);
    }

    /// <summary>
    /// Starts a step-wise routine. It runs at once up to its first wait, then continues on the
    /// main loop after each wait: <c>yield return null</c> waits one frame,
    /// <c>yield return new WaitForSeconds(s)</c> waits s seconds of game time, and yielding another
    /// routine or its <see cref="Coroutine"/> waits for it to finish.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => gameObject.runtime.StartRoutine(this, routine);

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => gameObject.runtime.StopRoutines(this);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Another collider began to overlap a trigger (this object's, or the other's).</summary>
    protected virtual void OnTriggerEnter2D(Physics.Collider2D other)
    {
    }

    protected virtual void OnTriggerExit2D(Physics.Collider2D other)
    {
    }

    /// <summary>Two solid colliders began to touch.</summary>
    protected virtual void OnCollisionEnter2D(Physics.Collision2D collision)
    {
    }

    protected virtual void OnCollisionExit2D(Physics.Collision2D collision)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Pooled templates only: the tree this component belongs to is about to be handed out again.
    /// Put back every field its last life changed, as the template built it; the engine has
    /// already put back the objects, the poses and the enabled flag, and the component gets
    /// <c>Awake</c> again next.
    /// </summary>
    protected virtual void OnReuse()
    {
    }

    // The runtime calls the callbacks through these, so subclasses can keep them protected.
    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnApplicationQuit() => OnApplicationQuit();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunOnReuse() => OnReuse();

    /// <summary>Makes the component new again for the lifecycle, enabled or not as it was built.</summary>
    internal void Revive(bool enabledAsBuilt)
    {
        awoken = false;
        enableNotified = false;
        started = false;
        pendingWake = false;
        destroyed = false;
        destroyRequested = false;
        enabledFlag = enabledAsBuilt;
    }

    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void RunOnTriggerEnter2D(Physics.Collider2D other) => OnTriggerEnter2D(other);

    internal void RunOnTriggerExit2D(Physics.Collider2D other) => OnTriggerExit2D(other);

    internal void RunOnCollisionEnter2D(Physics.Collision2D collision) => OnCollisionEnter2D(collision);

    internal void RunOnCollisionExit2D(Physics.Collision2D collision) => OnCollisionExit2D(collision);
}
