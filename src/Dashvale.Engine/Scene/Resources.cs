using Dashvale.Engine.Loop;

namespace Dashvale.Engine.Scene;

/// <summary>Templates found by path ("Skins/skin_blue", "CoinExplosion").</summary>
public static class Resources
{
    public static void Register(string path, Template template) =>
        GameRuntime.Current.RegisterResource(path, template);

    /// <summary>The template registered under the path, or null when there is none.</summary>
    public static Template? Load(string path) => GameRuntime.Current.LoadResource(path);
}
