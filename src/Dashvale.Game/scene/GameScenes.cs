namespace Dashvale.Game.Scene;

/// <summary>The scenes the executable can start.</summary>
public static class GameScenes
{
    /// <summary>Registers the scenes on the runtime and loads the first one.</summary>
    public static void Load(GameRuntime runtime)
    {
        // Each session starts as a launch does: Watch replay runs several, one after another, in one process.
        Core.TutorialManager.tutorialEnabled = false;
        runtime.RegisterScene(GameScene.Name, GameScene.Build);
        runtime.LoadSceneNow(GameScene.Name);
    }
}
