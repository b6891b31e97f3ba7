/*
 * Checks scene loading, template lookup and component searches on a headless host. Scenes are
 * registered as callbacks that build their objects. LoadSceneNow runs one at once, while
 * SceneManager.LoadScene only asks for the change, which happens during the next Step and destroys
 * what was not marked to survive.
 */
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Scene;

public class SceneTests
{
    /// <summary>
    /// Has no behaviour; it only gives the lookups a type that nothing else here uses.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void LoadingASceneKeepsOnlyObjectsMarkedToSurvive()
    {
        using var host = new HeadlessHost(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });
        GameObject kept = null!, dropped = null!;
        host.runtime.RegisterScene("first", () =>
        {
            kept = new GameObject("kept");
            new GameObject("kept child", kept.transform);
            // Only the parent is marked, yet the child must survive with it.
            Component.DontDestroyOnLoad(kept);
            dropped = new GameObject("dropped");
            dropped.AddComponent<Marker>();
        });
        host.runtime.RegisterScene("second", () => new GameObject("fresh").AddComponent<Marker>());
        // The callback has run when this returns, so kept and dropped are set from here on.
        host.runtime.LoadSceneNow("first");
        var firstMarker = Component.FindObjectOfType<Marker>();

        SceneManager.LoadScene("second");

        // The load waits for the frame's end.
        Assert.True(dropped.IsAlive());
        host.Step();
        Assert.False(dropped.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.True(kept.transform.GetChild(0).gameObject.IsAlive());
        Assert.Equal("second", SceneManager.activeScene.name);
        Assert.Equal("DontDestroyOnLoad", kept.scene.name);
        // Both scenes make a Marker, so finding a different one shows that the search no longer
        // returns the destroyed one.
        Assert.NotSame(firstMarker, Component.FindObjectOfType<Marker>());
        // An unknown name fails at the call itself, without waiting for the end of the frame.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
    }

    [Fact]
    public void ResourcesFindRegisteredTemplates()
    {
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });
        Resources.Register("Skins/skin_blue", new Template("skin_blue", () => new GameObject("blue")));
        Assert.Equal("skin_blue", Resources.Load("Skins/skin_blue")!.name);
        Assert.Null(Resources.Load("Skins/skin_none"));
    }

    [Fact]
    public void ComponentLookupsSearchSelfChildrenAndParents()
    {
        using var host = new HeadlessHost(new RuntimeOptions { persistentDataPath = Path.GetTempPath() });
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.transform);
        var leaf = new GameObject("leaf", mid.transform);
        var marker = leaf.AddComponent<Marker>();

        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        Assert.Null(mid.GetComponent<Marker>());
        // The leaf is not switched off itself; an inactive parent is enough to hide it from the
        // plain search.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
    }
}
