/*
 * Tests timed calls and coroutines on game time, run by a headless host whose frames last 1/60 s.
 * Setup builds a host with one Worker; each test hands the worker's methods or iterators to
 * Invoke, InvokeRepeating or StartCoroutine, moves time with Step (in frames) or Advance (in
 * seconds), and then reads the worker's log. The entries carry the game time or the frame number,
 * so the assertions check the moment of a call as well as its order.
 */
using System.Collections;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Loop;

public class DelayedCallAndRoutineTests
{
    private sealed class Worker : Component
    {
        public readonly List<string> log = [];
        public int state;

        public void SetGameOver() => log.Add("SetGameOver@" + Time.time.ToString("0.00"));

        public void Tick() => log.Add("tick@" + Time.time.ToString("0.00"));

        /// <summary>
        /// StartCoroutine runs the part before the first yield at once, so the "begins" entry bears
        /// the start time. One WaitForSeconds object is yielded three times and must count afresh
        /// each time: a wait of 1 begun at 0.50 logs at 1.50, 2.50 and 3.50.
        /// </summary>
        public IEnumerator Counting(string name, float wait)
        {
            log.Add(name + " begins@" + Time.time.ToString("0.00"));
            var pause = new WaitForSeconds(wait);
            for (int i = 1; i <= 3; i++)
            {
                yield return pause;
                log.Add(name + i + "@" + Time.time.ToString("0.00"));
            }
        }

        public IEnumerator FrameByFrame()
        {
            log.Add("frame " + Time.frameCount);
            yield return null;
            log.Add("frame " + Time.frameCount);
            yield return null;
            log.Add("frame " + Time.frameCount);
        }

        public IEnumerator Outer()
        {
            // Yields the bare iterator, without a StartCoroutine of its own; the loop must run it
            // to its end before this body goes on.
            yield return Inner();
            log.Add("outer after inner@" + Time.time.ToString("0.00"));
        }

        private IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.5f);
            log.Add("inner done@" + Time.time.ToString("0.00"));
        }
    }

    private static (HeadlessHost host, Worker worker) Setup()
    {
        var host = new HeadlessHost(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });
        Worker worker = null!;
        // Load runs the builder before it returns, so worker is set by the time it is handed back.
        host.Load("test", () => worker = new GameObject("worker").AddComponent<Worker>());
        return (host, worker);
    }

    [Fact]
    public void DelayedCallRunsOnTimeWhateverHappensMeanwhile()
    {
        var (host, worker) = Setup();
        using var _ = host;
        worker.Invoke(worker.SetGameOver, 2f);

        // State changes, deactivation and disabling do not cancel it.
        worker.state = 7;
        worker.enabled = false;
        worker.gameObject.SetActive(false);
        // 119 frames make 1.98 s, just short of the delay; the next one reaches 2.00 s.
        host.Step(119);
        Assert.Empty(worker.log);
        host.Step();
        Assert.Equal(["SetGameOver@2.00"], worker.log);
        host.Advance(3f);
        Assert.Single(worker.log);
    }

    [Fact]
    public void DelayedCallEndsWithItsObject()
    {
        var (host, worker) = Setup();
        using var _ = host;
        worker.Invoke(worker.SetGameOver, 0.5f);
        // Destruction takes effect at the end of the next frame, well before the call is due at
        // 0.5 s.
        Component.Destroy(worker.gameObject);
        host.Advance(1f);
        Assert.Empty(worker.log);
    }

    [Fact]
    public void RepeatingCallKeepsItsRate()
    {
        var (host, worker) = Setup();
        using var _ = host;
        worker.InvokeRepeating(worker.Tick, 0.5f, 1f);
        host.Advance(2.6f);
        Assert.Equal(["tick@0.50", "tick@1.50", "tick@2.50"], worker.log);
    }

    [Fact]
    public void SeveralRoutinesRunSideBySideOnGameTime()
    {
        var (host, worker) = Setup();
        using var _ = host;
        worker.StartCoroutine(worker.Counting("a", 1f));
        host.Advance(0.5f);
        worker.StartCoroutine(worker.Counting("b", 1f));
        host.Advance(3f);

        Assert.Equal(
            ["a begins@0.00", "b begins@0.50", "a1@1.00", "b1@1.50", "a2@2.00", "b2@2.50", "a3@3.00", "b3@3.50"],
            worker.log);
    }

    [Fact]
    public void WaitsFollowScaledTime()
    {
        var (host, worker) = Setup();
        using var _ = host;
        Time.timeScale = 0.5f;
        worker.StartCoroutine(worker.Counting("slow", 1f));
        // At half speed 119 frames give 0.99 s of game time, so only the "begins" entry is there;
        // frame 120 reaches 1.00 s.
        host.Step(119);
        Assert.Single(worker.log);
        host.Step(1);
        Assert.Equal("slow1@1.00", worker.log[^1]);
    }

    [Fact]
    public void NullWaitsExactlyOneFrame()
    {
        var (host, worker) = Setup();
        using var _ = host;
        host.Step(4);
        worker.StartCoroutine(worker.FrameByFrame());
        // The body already ran in frame 4 when it was started, so these steps cover frames 5 and
        // 6, and the third finds it finished.
        host.Step(3);
        Assert.Equal(["frame 4", "frame 5", "frame 6"], worker.log);
    }

    [Fact]
    public void YieldedRoutineIsWaitedFor()
    {
        var (host, worker) = Setup();
        using var _ = host;
        worker.StartCoroutine(worker.Outer());
        host.Advance(1f);
        // Both entries bear 0.50: the outer body resumes in the same frame in which the inner one
        // ends.
        Assert.Equal(["inner done@0.50", "outer after inner@0.50"], worker.log);
    }

    [Theory]
    [InlineData("stop all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void RoutinesEnd(string how)
    {
        var (host, worker) = Setup();
        using var _ = host;
        worker.StartCoroutine(worker.Counting("a", 1f));
        worker.StartCoroutine(worker.Counting("b", 0.5f));
        host.Advance(0.6f);
        Assert.Equal(["a begins@0.00", "b begins@0.00", "b1@0.50"], worker.log);

        switch (how)
        {
            case "stop all": worker.StopAllCoroutines(); break;
            case "deactivate": worker.gameObject.SetActive(false); break;
            case "destroy": Component.Destroy(worker.gameObject); break;
        }

        // Left running, both routines would log again at 1.00 s.
        host.Advance(3f);
        Assert.Equal(3, worker.log.Count);

        // Stopping ends only what was running: a new routine goes on as usual.
        if (how == "stop all")
        {
            // The clock now stands at 0.6 + 3 = 3.6 s, so a wait of 0.5 s ends at 4.10.
            worker.StartCoroutine(worker.Counting("c", 0.5f));
            host.Advance(0.6f);
            Assert.Equal("c1@4.10", worker.log[^1]);
        }
    }
}
