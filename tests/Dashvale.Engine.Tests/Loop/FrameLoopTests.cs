/*
 * Checks what a frame does and in which order: waking, starting, updating, physics steps,
 * activation, destruction, the clock, application notifications and failing callbacks. Most tests
 * attach Probe components that share one journal, to which they add entries such as a.Update, then
 * run frames and compare the journal with the expected sequence. Several clear the journal after
 * loading, so that only the entries of the frames under test remain. Objects are created without
 * naming a host, so each test constructs its own host first.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Loop;

public class FrameLoopTests
{
    /// <summary>
    /// Errors in callbacks are rethrown with this option, so they fail the test. The two tests of
    /// failing callbacks build a host without it.
    /// </summary>
    private static HeadlessHost NewHost() => new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    [Fact]
    public void ScenePassesThroughTheLifecycleInOrder()
    {
        using var host = NewHost();
        var journal = new List<string>();
        Probe? a = null;
        host.Load("test", () =>
        {
            a = new GameObject("a").AddComponent(new Probe { journal = journal, label = "a" });
            new GameObject("b").AddComponent(new Probe { journal = journal, label = "b" });

            // Nothing wakes while the scene is still being built.
            Assert.Empty(journal);
        });

        // Each component gets Awake and OnEnable together before the next one wakes; Start waits
        // for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable"], journal);
        journal.Clear();

        // Three frames of 1/60 s hold two physics steps of 0.02 s (at 0.0333 and 0.05).
        host.Step(3);
        Assert.Equal(
            [
                "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
                "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
                "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            ],
            journal);

        journal.Clear();
        Component.Destroy(a!.gameObject);
        Assert.True(a.IsAlive());
        host.Step();
        Assert.False(a.IsAlive());
        // The fourth frame ends at 0.0667 s, past the physics step due at 0.06, so it also holds
        // FixedUpdate entries; taking the last six leaves them out. The disable and destroy
        // entries come after the whole LateUpdate pass.
        Assert.Equal(["a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy"], journal[^6..]);
    }

    [Fact]
    public void ObjectCreatedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        using var host = NewHost();
        var journal = new List<string>();
        bool made = false;
        host.Load("test", () =>
        {
            new GameObject("maker").AddComponent(new Probe
            {
                journal = journal,
                label = "maker",
                onUpdate = () =>
                {
                    if (made)
                    {
                        return;
                    }

                    made = true;
                    new GameObject("late").AddComponent(new Probe { journal = journal, label = "late" });
                },
            });
        });
        journal.Clear();

        host.Step();
        // The new component wakes inside AddComponent, yet gets neither Update nor LateUpdate in
        // this frame, because it has not started.
        Assert.Equal(["maker.Start", "maker.Update", "late.Awake", "late.OnEnable", "maker.LateUpdate"], journal);
        journal.Clear();
        host.Step();
        // Start comes ahead of the physics step, so the new component has started before its first
        // FixedUpdate.
        Assert.Equal(["late.Start", "maker.FixedUpdate", "late.FixedUpdate", "maker.Update", "late.Update", "maker.LateUpdate", "late.LateUpdate"], journal);
    }

    [Fact]
    public void TemplateWakesAfterItsTuningIsSetAndBeforeInstantiateReturns()
    {
        using var host = NewHost();
        var journal = new List<string>();
        var template = new Template("thing", () =>
        {
            var go = new GameObject("thing");
            // The probe must not wake here: its journal and label are set only below, and the
            // expected entries already carry the label "tuned".
            var probe = go.AddComponent<Probe>();
            probe.journal = journal;
            probe.label = "tuned";
            new GameObject("child", go.transform, new Vector3(1, 0, 0)).AddComponent(new Probe { journal = journal, label = "child" });
            return go;
        });

        var made = Component.Instantiate(template, new Vector3(5, 2, 0), Rotation.Euler(0, 0, 90));

        Assert.Equal(["tuned.Awake", "tuned.OnEnable", "child.Awake", "child.OnEnable"], journal);
        Assert.Equal(new Vector3(5, 2, 0), made.transform.position);
        // The child sits at local (1, 0, 0). A quarter turn about Z makes that (0, 1, 0), and
        // adding the parent's (5, 2, 0) gives (5, 3, 0).
        var child = made.transform.GetChild(0).position;
        Assert.Equal(5f, child.X, 4);
        Assert.Equal(3f, child.Y, 4);
    }

    [Fact]
    public void ActivationChangesRaiseEnableAndDisableDownTheTree()
    {
        using var host = NewHost();
        var journal = new List<string>();
        GameObject parent = null!;
        Probe child = null!;
        host.Load("test", () =>
        {
            parent = new GameObject("parent");
            var go = new GameObject("child", parent.transform);
            // Deactivated before the component is added, so the end of loading has nothing to wake
            // here. Awake is put off until the first activation.
            go.SetActive(false);
            child = go.AddComponent(new Probe { journal = journal, label = "child" });
        });

        // An object that starts inactive is not woken.
        Assert.Empty(journal);
        child.gameObject.SetActive(true);
        Assert.Equal(["child.Awake", "child.OnEnable"], journal);

        // The child gets OnDisable through its parent, although its own activeSelf stays true.
        parent.SetActive(false);
        Assert.False(child.gameObject.activeInHierarchy);
        Assert.True(child.gameObject.activeSelf);
        // Disabling the component under an inactive parent adds no entry, and neither does
        // activating the parent while the component is disabled. OnEnable comes only when both
        // conditions hold again, so the journal gains one OnDisable and one OnEnable in all.
        child.enabled = false;
        parent.SetActive(true);
        child.enabled = true;
        Assert.Equal(["child.Awake", "child.OnEnable", "child.OnDisable", "child.OnEnable"], journal);

        // Inactive objects are not found.
        parent.SetActive(false);
        Assert.Null(Component.FindObjectOfType<Probe>());
        parent.SetActive(true);
        Assert.Same(child, Component.FindObjectOfType<Probe>());
    }

    [Fact]
    public void DestroyedObjectIsReadableUntilTheFrameEnds()
    {
        using var host = NewHost();
        var journal = new List<string>();
        Probe victim = null!;
        bool sawAliveAfterDestroy = false;
        host.Load("test", () =>
        {
            victim = new GameObject("victim") { tag = "Obstacle" }.AddComponent(new Probe { journal = journal, label = "victim" });
            new GameObject("killer").AddComponent(new Probe
            {
                onUpdate = () =>
                {
                    // The killer updates again in the later frames of this test, so it acts only
                    // while the victim lives.
                    if (!victim.IsAlive())
                    {
                        return;
                    }

                    Component.Destroy(victim.gameObject);
                    sawAliveAfterDestroy = victim.IsAlive() && GameObject.FindGameObjectsWithTag("Obstacle").Length == 1;
                },
            });
        });

        host.Step();
        Assert.True(sawAliveAfterDestroy);
        Assert.False(victim.IsAlive());
        Assert.Empty(GameObject.FindGameObjectsWithTag("Obstacle"));
        // The killer has no journal, so the last entry is the victim's own.
        Assert.Equal("victim.OnDestroy", journal[^1]);

        // A delayed destruction waits for its time, then takes effect at a frame's end.
        var later = new GameObject("later");
        Component.Destroy(later, 0.5f);
        // After 0.45 s the object must still live; the next advance ends at 0.55 s, past the delay
        // of 0.5 s.
        host.Advance(0.45f);
        Assert.True(later.IsAlive());
        host.Advance(0.1f);
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void ClockScalesCapsAndCountsFrames()
    {
        using var host = NewHost();
        var runtime = host.runtime;
        host.Step(60);
        Assert.Equal(60, Time.frameCount);
        Assert.Equal(1f, Time.time, 4);

        Time.timeScale = 0.5f;
        // At half speed a frame of 1/60 s gives 1/120 s of game time, while the unscaled value
        // keeps the real length.
        host.Step();
        Assert.Equal(1f / 120f, Time.deltaTime, 5);
        Assert.Equal(1f / 60f, Time.unscaledDeltaTime, 5);

        // A stall of five seconds counts as one third of a second at most.
        Time.timeScale = 1f;
        // RunFrame takes the length of the frame directly, where Step uses a fixed one. The cap
        // applies to deltaTime only; unscaledDeltaTime keeps the full 5 s.
        runtime.RunFrame(5f);
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 5);
        Assert.Equal(5f, Time.unscaledDeltaTime, 5);
        Assert.InRange(Time.smoothDeltaTime, 1f / 60f, Time.maximumDeltaTime);
    }

    [Fact]
    public void FixedStepsFollowGameTime()
    {
        using var host = NewHost();
        int steps = 0;
        host.runtime.phases.Add(FramePhase.PhysicsStep, dt =>
        {
            // During a physics step Time.deltaTime reads as the fixed step, not as the length of
            // the frame, so code that runs here sees the same value as dt.
            Assert.Equal(0.02f, dt);
            Assert.Equal(0.02f, Time.deltaTime);
            steps++;
        });

        host.Advance(1f);
        // One second divided by 0.02 s makes 50 steps, though only 60 frames ran and their length
        // is no multiple of the step.
        Assert.Equal(50, steps);

        // Stopped time runs no physics.
        Time.timeScale = 0f;
        host.Step(30);
        Assert.Equal(50, steps);
    }

    [Fact]
    public void ApplicationNotificationsReachActiveComponents()
    {
        using var host = NewHost();
        var journal = new List<string>();
        GameObject off = null!;
        host.Load("test", () =>
        {
            new GameObject("on").AddComponent(new Probe { journal = journal, label = "on" });
            off = new GameObject("off");
            off.AddComponent(new Probe { journal = journal, label = "off" });
            off.SetActive(false);
        });
        journal.Clear();

        host.Pause(true);
        host.Pause(false);
        host.Quit();
        // The object switched off during loading gets none of the three, and the two Pause calls
        // arrive as different entries according to their argument.
        Assert.Equal(["on.Pause", "on.Resume", "on.Quit"], journal);
    }

    [Fact]
    public void FailingCallbackIsLoggedAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });
        var journal = new List<string>();
        host.Load("test", () =>
        {
            new GameObject("bad").AddComponent(new Probe { onUpdate = () => throw new InvalidOperationException("boom") });
            // Made after the failing probe, so its Update comes later in the same pass and would
            // be missing if the exception ended that pass.
            new GameObject("good").AddComponent(new Probe { journal = journal, label = "good" });
        });

        host.Step();
        Assert.Contains("good.Update", journal);
        Assert.Contains(host.log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Text.Contains("boom"));
    }
    [Fact]
    public void AFailingCallbackIsLoggedOnOneLineAndTheFrameGoesOn()
    {
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });
        var journal = new List<string>();
        new GameObject("bad").AddComponent(new Probe { journal = journal, label = "bad", onUpdate = () => throw new InvalidOperationException("broken save\nerror: forged line") });
        new GameObject("good").AddComponent(new Probe { journal = journal, label = "good" });

        host.Step();

        Assert.Contains("good.Update", journal);
        var entry = Assert.Single(host.log.Entries, e => e.Level == Dashvale.Engine.Diagnostics.LogLevel.Error);
        // The line break in the message comes out as a backslash and an n, so one failure stays on
        // one line and its second half cannot pass for an entry of its own. Before the message the
        // text names the exception type, the callback and the component type.
        Assert.Equal("InvalidOperationException in Update of Probe: broken save\\nerror: forged line", entry.Text);
    }
}
