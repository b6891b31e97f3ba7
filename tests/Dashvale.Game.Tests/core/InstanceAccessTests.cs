/*
 * Exercises two ways of reaching a shared component: a Singleton base whose Instance getter finds
 * or creates it, and the InstanceRegistration helpers that a component calls from its own Awake to
 * fill a static field. Each test runs under its own HeadlessHost, which supplies the scenes,
 * frames and delayed destruction that the assertions lean on. Static instance fields outlive a
 * host, so the guarded tests set theirs to null before creating anything.
 */
using Dashvale.Game.Core;

namespace Dashvale.Game.Tests.Core;

public class InstanceAccessTests
{
    public sealed class SocialService : Singleton<SocialService>
    {
        public int awakeCount;

        protected override void Awake() => awakeCount++;
    }

    private sealed class GuardedManager : Component
    {
        public static GuardedManager? instance;
        public bool creationFinished;

        protected override void Awake()
        {
            // Passed by ref so the helper can write the field. An empty field, or one whose object
            // was destroyed, takes this component; a live holder keeps its place and this
            // component is gone after the next step.
            InstanceRegistration.Guarded(ref instance, this);

            // The rest of the creation step runs even for a duplicate.
            creationFinished = true;
        }
    }

    private sealed class PlainManager : Component
    {
        public static PlainManager? instance;

        protected override void Awake() => InstanceRegistration.Plain(ref instance, this);
    }

    private static HeadlessHost NewHost() => new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    [Fact]
    public void SingletonIsCreatedOnceWithItsTypeNameAndSurvivesLoads()
    {
        using var host = NewHost();
        host.runtime.RegisterScene("other", () => { });

        var first = SocialService.Instance;
        Assert.Same(first, SocialService.Instance);
        Assert.Equal("SocialService (Singleton)", first.gameObject.name);
        // A count of 1 after two reads of Instance shows that the second read created nothing and
        // did not run Awake again.
        Assert.Equal(1, first.awakeCount);

        host.runtime.LoadSceneNow("other");
        Assert.True(first.IsAlive());
        Assert.Same(first, SocialService.Instance);
    }

    [Fact]
    public void SingletonUsesAComponentFoundInTheSceneAndFindsAgainAfterItIsDestroyed()
    {
        using var host = NewHost();
        SocialService placed = null!;
        host.Load("scene", () => placed = new GameObject("placed").AddComponent<SocialService>());

        Assert.Same(placed, SocialService.Instance);

        // A found component is used as it is, not moved to the surviving scene.
        Assert.Equal("scene", placed.gameObject.scene.name);

        // The step after Destroy completes the removal, so the next read of Instance finds nothing
        // in the scene and has to create a new object, recognisable by its name suffix.
        Component.Destroy(placed.gameObject);
        host.Step();
        var replacement = SocialService.Instance;
        Assert.NotSame(placed, replacement);
        Assert.EndsWith(" (Singleton)", replacement.gameObject.name);
    }

    [Fact]
    public void SingletonFromAnEarlierGameIsNotReused()
    {
        SocialService old;
        using (NewHost())
        {
            // Static state survives the end of this host, so the second host must notice that the
            // kept component belongs to a game that is over.
            old = SocialService.Instance;
        }

        using var host = NewHost();
        Assert.NotSame(old, SocialService.Instance);
    }

    [Fact]
    public void GuardedManagerKeepsTheFirstAcrossSceneLoads()
    {
        using var host = NewHost();
        GuardedManager.instance = null;
        host.runtime.RegisterScene("level", () => new GameObject("GameManager").AddComponent<GuardedManager>());

        host.runtime.LoadSceneNow("level");
        var first = GuardedManager.instance!;
        Assert.Equal("DontDestroyOnLoad", first.gameObject.scene.name);

        // The loader makes a manager on each load and the first sits in the surviving scene, so
        // two exist until the next step. The duplicate has to be looked up before that step.
        host.runtime.LoadSceneNow("level");
        var duplicate = Component.FindObjectsOfType<GuardedManager>().Single(m => m != first);
        Assert.Same(first, GuardedManager.instance);
        Assert.True(duplicate.creationFinished);

        host.Step();
        Assert.False(duplicate.IsAlive());
        Assert.True(first.IsAlive());
        Assert.Single(Component.FindObjectsOfType<GuardedManager>());
    }

    [Fact]
    public void GuardedManagerReplacesOneWhoseObjectIsGone()
    {
        using var host = NewHost();
        GuardedManager.instance = null;
        var first = new GameObject("a").AddComponent<GuardedManager>();
        Component.Destroy(first.gameObject);
        host.Step();

        var second = new GameObject("b").AddComponent<GuardedManager>();
        Assert.Same(second, GuardedManager.instance);
    }

    [Fact]
    public void PlainManagerTakesTheLatest()
    {
        using var host = NewHost();
        var first = new GameObject("a").AddComponent<PlainManager>();
        // Plain overwrites the field without looking at the holder, and the earlier component
        // stays alive.
        var second = new GameObject("b").AddComponent<PlainManager>();
        Assert.Same(second, PlainManager.instance);
        Assert.True(first.IsAlive());
    }
}
