using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Loop;

/// <summary>
/// Brings components through their callbacks: wake-up (held back while a scene or template is
/// being built), enable and disable as objects and components switch, Start, the per-frame
/// walks and the end. Each per-frame walk goes only over the components that override its
/// callback and are started and enabled, in creation order, checking each one again when its
/// turn comes, so the calls are exactly those of a pass over every component.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameRuntime runtime;
    private readonly ComponentRegistry registry;
    private readonly List<Component> pendingWake = [];

    // Enabled, not yet started.
    private readonly CallList starting = new();

    // Started, enabled, and overriding the callback.
    private readonly CallList fixedUpdates = new();
    private readonly CallList updates = new();
    private readonly CallList lateUpdates = new();
    private int constructionDepth;

    public Lifecycle(GameRuntime runtime, ComponentRegistry registry)
    {
        this.runtime = runtime;
        this.registry = registry;
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        Pause,
        Resume,
        Quit,
    }

    /// <summary>How many components each per-frame walk calls (tests read it).</summary>
    internal (int fixedUpdate, int update, int lateUpdate) listenerCounts => (fixedUpdates.Count, updates.Count, lateUpdates.Count);

    // ---- Creation ----
    public void Register(Component c)
    {
        registry.Add(c);
        c.listens = CallbackOverrides.Of(c.GetType());
        if (constructionDepth > 0)
        {
            c.pendingWake = true;
            pendingWake.Add(c);
        }
        else
        {
            Refresh(c);
        }
    }

    /// <summary>Holds back every wake-up until the matching <see cref="EndConstruction"/>.</summary>
    public void BeginConstruction() => constructionDepth++;

    public void EndConstruction()
    {
        constructionDepth--;
        if (constructionDepth > 0)
        {
            return;
        }

        // Wake in creation order; an Awake that builds more objects adds to the end of the list.
        for (int i = 0; i < pendingWake.Count; i++)
        {
            pendingWake[i].pendingWake = false;
        }

        for (int i = 0; i < pendingWake.Count; i++)
        {
            Refresh(pendingWake[i]);
        }

        pendingWake.Clear();
    }

    // ---- Activation ----

    /// <summary>Brings a component's Awake / OnEnable / OnDisable up to date with its object's activity.</summary>
    public void Refresh(Component c)
    {
        if (c.destroyed || c.pendingWake)
        {
            return;
        }

        var go = c.gameObject;
        if (!go.activeInTree)
        {
            if (c.enableNotified)
            {
                SetEnabled(c, false);
                Call(c, Callback.OnDisable);
            }

            return;
        }

        if (!c.awoken)
        {
            c.awoken = true;
            Call(c, Callback.Awake);
        }

        bool want = c.enabled && go.activeInTree && !c.destroyed;
        if (want && !c.enableNotified)
        {
            SetEnabled(c, true);
            Call(c, Callback.OnEnable);
        }
        else if (!want && c.enableNotified)
        {
            SetEnabled(c, false);
            Call(c, Callback.OnDisable);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below an object whose flag or parent changed.</summary>
    public void RefreshActivation(GameObject go)
    {
        bool parentActive = go.transform.parent?.gameObject.activeInTree ?? true;
        bool now = parentActive && go.activeSelf;
        if (now == go.activeInTree)
        {
            return;
        }

        PropagateActivation(go, now);
    }

    private void PropagateActivation(GameObject go, bool parentActive)
    {
        bool now = parentActive && go.activeSelf;
        if (now == go.activeInTree)
        {
            return;
        }

        go.activeInTree = now;
        var list = go.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!now)
            {
                // Routines belong to an active object; delayed calls carry on.
                runtime.StopRoutines(c);
            }

            Refresh(c);
        }

        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            PropagateActivation(children[i].gameObject, now);
        }
    }

    // ---- The end ----

    /// <summary>Disables (if enabled) and destroys a component now; its routines end with it.</summary>
    public void Destroy(Component c)
    {
        if (c.destroyed)
        {
            return;
        }

        if (c.enableNotified)
        {
            SetEnabled(c, false);
            Call(c, Callback.OnDisable);
        }

        c.destroyed = true;
        if (c.awoken)
        {
            Call(c, Callback.OnDestroy);
        }

        runtime.StopRoutines(c);
    }

    // ---- Per-frame walks ----

    /// <summary>Start for every enabled component not yet started; those created meanwhile wait for the next frame.</summary>
    public void RunStarts()
    {
        if (starting.Count == 0)
        {
            return;
        }

        starting.BeginWalk(registry.nextCreationOrder);
        try
        {
            while (starting.Next(out var c))
            {
                if (!c.started && c.enableNotified && !c.destroyed)
                {
                    c.started = true;
                    SyncLists(c);
                    Call(c, Callback.Start);
                }
            }
        }
        finally
        {
            starting.EndWalk();
        }
    }

    public void RunFixedUpdates() => Walk(fixedUpdates, Callback.FixedUpdate);

    public void RunUpdates() => Walk(updates, Callback.Update);

    public void RunLateUpdates() => Walk(lateUpdates, Callback.LateUpdate);

    private void Walk(CallList list, Callback callback)
    {
        list.BeginWalk();
        try
        {
            while (list.Next(out var c))
            {
                // Disabled or destroyed by an earlier call of this walk: skipped, as a full pass would.
                if (c.started && c.enableNotified && !c.destroyed)
                {
                    Call(c, callback);
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    // ---- Application notifications (rare: every component is asked) ----
    public void NotifyPause(bool paused) => NotifyAll(paused ? Callback.Pause : Callback.Resume);

    public void NotifyQuit() => NotifyAll(Callback.Quit);

    private void NotifyAll(Callback callback)
    {
        var components = registry.Components;
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            var c = components[i];
            if (c.enableNotified && !c.destroyed)
            {
                Call(c, callback);
            }
        }
    }

    // ---- Membership of the walks ----

    // Every change of enableNotified goes through here, so the lists always match the flags.
    private void SetEnabled(Component c, bool value)
    {
        c.enableNotified = value;
        SyncLists(c);
    }

    private void SyncLists(Component c)
    {
        bool live = c.enableNotified && !c.destroyed;
        bool running = live && c.started;
        Place(starting, c, live && !c.started);
        Place(fixedUpdates, c, running && (c.listens & FrameCallbacks.FixedUpdate) != 0);
        Place(updates, c, running && (c.listens & FrameCallbacks.Update) != 0);
        Place(lateUpdates, c, running && (c.listens & FrameCallbacks.LateUpdate) != 0);
    }

    private static void Place(CallList list, Component c, bool member)
    {
        if (member)
        {
            list.Add(c);
        }
        else
        {
            list.Remove(c);
        }
    }

    // ---- Calls and errors ----
    private void Call(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.RunAwake(); break;
                case Callback.OnEnable: c.RunOnEnable(); break;
                case Callback.Start: c.RunStart(); break;
                case Callback.FixedUpdate: c.RunFixedUpdate(); break;
                case Callback.Update: c.RunUpdate(); break;
                case Callback.LateUpdate: c.RunLateUpdate(); break;
                case Callback.OnDisable: c.RunOnDisable(); break;
                case Callback.OnDestroy: c.RunOnDestroy(); break;
                case Callback.Pause: c.RunOnApplicationPause(true); break;
                case Callback.Resume: c.RunOnApplicationPause(false); break;
                case Callback.Quit: c.RunOnApplicationQuit(); break;
            }
        }
        catch (Exception e)
        {
            runtime.ReportError(c, callback.ToString(), e);
        }
    }
}
