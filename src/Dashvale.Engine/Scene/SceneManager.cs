using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Scene;

/// <summary>Scenes by name: a scene is a builder that creates its objects.</summary>
public static class SceneManager
{
    public static Scene activeScene => GameRuntime.Current.ActiveScene;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public static void RegisterScene(string sceneName, Action build) =>
        GameRuntime.Current.RegisterScene(sceneName, build);

    /// <summary>
    /// Loads another scene at the end of the current frame: every object not marked to survive
    /// is destroyed, then the new scene's objects are built and woken together.
    /// </summary>
    public static void LoadScene(string sceneName) => GameRuntime.Current.scenes.Request(sceneName);
}
