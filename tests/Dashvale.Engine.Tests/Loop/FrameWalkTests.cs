/*
 * Pins down what happens when components are enabled, disabled, added or destroyed while a frame
 * is walking over them. Actor extends Probe with a one-shot action and a start hook, so a test can
 * make a change at a known point of the walk; Read turns the shared journal into one line of text
 * and empties it for the next frame. Other tests check the listener counts of the lifecycle, the
 * overrides that CallbackOverrides.Of finds, and the place of the phases in a frame. The small
 * component classes at the end are the inputs for the counts and overrides.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Loop;

/// <summary>
/// The per-frame walks call only the components that take the callback, yet must call them as a
/// pass over every component in creation order would, checking each one when its turn comes.
/// </summary>
public class FrameWalkTests
{
    private static HeadlessHost NewHost() => new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    // Three probes a, b, c made in that order. Frame 1 starts them; in frame 2 one of them acts
    // once from its Update; the journals of frames 2 and 3 hold Awake, OnEnable, OnDisable,
    // OnDestroy, Start and Update.
    [Theory]
    [InlineData("a disables c", "a.Update c.OnDisable b.Update", "a.Update b.Update")]
    [InlineData("c disables a", "a.Update b.Update c.Update a.OnDisable", "b.Update c.Update")]
    [InlineData("b disables itself", "a.Update b.Update b.OnDisable c.Update", "a.Update c.Update")]
    [InlineData("a deactivates c's object", "a.Update c.OnDisable b.Update", "a.Update b.Update")]
    [InlineData("a enables c", "a.Update c.OnEnable b.Update c.Update", "a.Update b.Update c.Update")]
    [InlineData("c enables a", "b.Update c.Update a.OnEnable", "a.Update b.Update c.Update")]
    [InlineData("a disables and enables c", "a.Update c.OnDisable c.OnEnable b.Update c.Update", "a.Update b.Update c.Update")]
    [InlineData("a destroys c", "a.Update b.Update c.Update c.OnDisable c.OnDestroy", "a.Update b.Update")]
    [InlineData("a enables c never started", "a.Update c.OnEnable b.Update", "c.Start a.Update b.Update c.Update")]
    [InlineData("a adds d", "a.Update d.Awake d.OnEnable b.Update c.Update", "d.Start a.Update b.Update c.Update d.Update")]
    public void ChangesDuringAnUpdateWalkReachLaterComponentsOnly(string scenario, string frame2, string frame3)
    {
        // A change made in an Update counts for components whose turn is still to come: enabling c
        // from a lets c update in the same frame, while enabling a from c shows only in the next.
        // Two cases differ. A destroyed component keeps its turn until the frame ends, and one
        // that has not started gets no Update before the next frame's Start walk.
        using var host = NewHost();
        var journal = new List<string>();
        Actor a = null!, b = null!, c = null!;
        host.Load("test", () =>
        {
            a = new GameObject("a").AddComponent(new Actor { journal = journal, label = "a" });
            b = new GameObject("b").AddComponent(new Actor { journal = journal, label = "b" });
            c = new GameObject("c").AddComponent(new Actor { journal = journal, label = "c" });
            if (scenario == "a enables c never started")
            {
                c.enabled = false;
            }
        });
        // Frame 1 runs before an action is set, so by frame 2 the probes have started, except a c
        // that was disabled while loading.
        host.Step();

        switch (scenario)
        {
            case "a disables c":
                a.Once(() => c.enabled = false);
                break;
            case "c disables a":
                c.Once(() => a.enabled = false);
                break;
            case "b disables itself":
                b.Once(() => b.enabled = false);
                break;
            case "a deactivates c's object":
                a.Once(() => c.gameObject.SetActive(false));
                break;
            case "a enables c":
                // Disabled before the journal is cleared, so this OnDisable is not in the expected
                // text. Unlike in the "never started" case, c has already had its Start and can
                // update as soon as it is enabled.
                c.enabled = false;
                a.Once(() => c.enabled = true);
                break;
            case "c enables a":
                a.enabled = false;
                c.Once(() => a.enabled = true);
                break;
            case "a disables and enables c":
                a.Once(() =>
                {
                    c.enabled = false;
                    c.enabled = true;
                });
                break;
            case "a destroys c":
                a.Once(() => Component.Destroy(c));
                break;
            case "a enables c never started":
                a.Once(() => c.enabled = true);
                break;
            case "a adds d":
                // Once loading is over a new component wakes inside AddComponent, hence d's two
                // entries right after a.Update.
                a.Once(() => new GameObject("d").AddComponent(new Actor { journal = journal, label = "d" }));
                break;
            default:
                // A row without a matching case fails here instead of running with no change made.
                throw new ArgumentException(scenario);
        }

        journal.Clear();
        host.Step();
        Assert.Equal(frame2, Read(journal));
        host.Step();
        Assert.Equal(frame3, Read(journal));
    }

    // The same rule for Start: one enabled ahead of the walk starts in it, one behind waits a frame.
    [Theory]
    [InlineData("a's Start enables c", "a.Start c.OnEnable b.Start c.Start a.Update b.Update c.Update", "a.Update b.Update c.Update")]
    [InlineData("c's Start enables a", "b.Start c.Start a.OnEnable b.Update c.Update", "a.Start a.Update b.Update c.Update")]
    public void ComponentsEnabledDuringTheStartWalkStartInCreationOrder(string scenario, string frame1, string frame2)
    {
        using var host = NewHost();
        var journal = new List<string>();
        host.Load("test", () =>
        {
            var a = new GameObject("a").AddComponent(new Actor { journal = journal, label = "a" });
            new GameObject("b").AddComponent(new Actor { journal = journal, label = "b" });
            var c = new GameObject("c").AddComponent(new Actor { journal = journal, label = "c" });
            // The actor's Start enables the target. When the target is c, the Start walk has yet
            // to reach it, so c starts and updates in frame 1. When it is a, the walk has already
            // passed, so a gets neither Start nor Update until frame 2, although it is enabled
            // before the Update walk begins.
            var (actor, target) = scenario == "a's Start enables c" ? (a, c) : (c, a);
            target.enabled = false;
            actor.onStart = () => target.enabled = true;
        });

        journal.Clear();
        host.Step();
        Assert.Equal(frame1, Read(journal));
        host.Step();
        Assert.Equal(frame2, Read(journal));
    }

    [Fact]
    public void OnlyComponentsThatOverrideACallbackAreWalkedForIt()
    {
        using var host = NewHost();
        var journal = new List<string>();
        Probe all = null!;
        host.Load("test", () =>
        {
            all = new GameObject("all").AddComponent(new Probe { journal = journal, label = "all" });
            new GameObject("late").AddComponent<LateOnly>();
            new GameObject("quiet").AddComponent<Quiet>();
        });
        var lifecycle = host.runtime.lifecycle;

        // Nothing is walked before it has started.
        Assert.Equal((0, 0, 0), lifecycle.listenerCounts);
        host.Step();
        // The third number belongs to LateUpdate, which both the probe and LateOnly override,
        // hence 2. Quiet overrides none of the three callbacks and adds to no count.
        Assert.Equal((1, 1, 2), lifecycle.listenerCounts);

        // Disabling and enabling change the counts at once, with no frame in between.
        all.enabled = false;
        Assert.Equal((0, 0, 1), lifecycle.listenerCounts);
        all.enabled = true;
        Assert.Equal((1, 1, 2), lifecycle.listenerCounts);

        // A destroyed component leaves at the frame's end, when its destruction takes effect.
        Component.Destroy(all.gameObject);
        Assert.Equal((1, 1, 2), lifecycle.listenerCounts);
        host.Step();
        Assert.Equal((0, 0, 1), lifecycle.listenerCounts);
    }

    [Theory]
    [InlineData(typeof(Quiet), "None")]
    [InlineData(typeof(LateOnly), "LateUpdate")]
    [InlineData(typeof(Probe), "FixedUpdate, Update, LateUpdate")]
    [InlineData(typeof(InheritsLate), "LateUpdate")]
    [InlineData(typeof(AddsUpdateToLate), "Update, LateUpdate")]
    [InlineData(typeof(HidesUpdate), "None")]
    public void OverridesAreFoundThroughTheWholeTypeChain(Type type, string expected) =>
        Assert.Equal(expected, CallbackOverrides.Of(type).ToString());

    [Fact]
    public void PhasesRunAtTheirPlaceInTheFrame()
    {
        using var host = NewHost();
        var journal = new List<string>();
        host.Load("test", () => new GameObject("a").AddComponent(new Probe { journal = journal, label = "a" }));
        var phases = host.runtime.phases;
        // The handlers are added in another order than the one expected below, so it is the phase
        // that decides their place. Within one phase the order of adding counts, as the two
        // PointerRouting handlers show.
        phases.Add(FramePhase.Capture, () => journal.Add("Capture"));
        phases.Add(FramePhase.Draw, () => journal.Add("Draw"));
        // The comparisons are exact: Tweens must get the frame's game time itself, and PhysicsStep
        // the fixed step. A difference would turn the expected "True" into "False".
        phases.Add(FramePhase.Tweens, dt => journal.Add("Tweens " + (dt == Time.deltaTime)));
        phases.Add(FramePhase.PhysicsStep, dt => journal.Add("PhysicsStep " + (dt == GameRuntime.FixedStep)));
        phases.Add(FramePhase.PointerRouting, () => journal.Add("PointerRouting"));
        phases.Add(FramePhase.PointerRouting, () => journal.Add("PointerRouting again"));
        journal.Clear();

        // 0.03 s holds one physics step.
        host.runtime.RunFrame(0.03f);
        Assert.Equal(
            [
                "PointerRouting", "PointerRouting again", "a.Start", "a.FixedUpdate", "PhysicsStep True", "a.Update",
                "Tweens True", "a.LateUpdate", "Draw", "Capture",
            ],
            journal);
    }

    private static string Read(List<string> journal)
    {
        // FixedUpdate entries depend on how frames of 1/60 s add up to steps of 0.02 s: none falls
        // in frame 1, one each in frames 2 and 3. Dropping them and the LateUpdate entries leaves
        // only the order that the rows describe.
        var kept = journal.Where(e => !e.EndsWith(".FixedUpdate", StringComparison.Ordinal) && !e.EndsWith(".LateUpdate", StringComparison.Ordinal));
        string text = string.Join(" ", kept);
        // Emptied here so that the next call returns the entries of the next frame alone.
        journal.Clear();
        return text;
    }

    private sealed class Actor : Probe
    {
        public Action? onStart;
        private Action? once;

        public void Once(Action action) => once = action;

        protected override void Start()
        {
            base.Start();
            onStart?.Invoke();
        }

        protected override void Update()
        {
            // The base writes the Update entry first, so it stands before whatever the action
            // causes, as in "a.Update c.OnDisable".
            base.Update();
            var act = once;
            // Cleared before the call, so the action runs in one frame only, even if it throws,
            // and may itself set a new one.
            once = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// Overrides Start only, which is not among the callbacks that are looked for, so the result is
    /// None.
    /// </summary>
    private class Quiet : Component
    {
        protected override void Start()
        {
        }
    }

    private class LateOnly : Component
    {
        protected override void LateUpdate()
        {
        }
    }

    /// <summary>
    /// Declares nothing itself; its LateUpdate must be found on the base class.
    /// </summary>
    private sealed class InheritsLate : LateOnly
    {
    }

    /// <summary>
    /// Its own override must be joined with the inherited one.
    /// </summary>
    private sealed class AddsUpdateToLate : LateOnly
    {
        protected override void Update()
        {
        }
    }

    private sealed class HidesUpdate : Quiet
    {
        // Hiding is not overriding: the runtime's call never reaches this.
        public new void Update()
        {
        }
    }
}
