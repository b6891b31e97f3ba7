namespace Dashvale.Engine.Loop;

/// <summary>The game's one source of random draws, seeded by the host (--seed).</summary>
public static class Random
{
    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => GameRuntime.Current.random.Value();

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => GameRuntime.Current.random.Range(min, max);

    /// <summary>An integer from min up to but not including max.</summary>
    public static int Range(int min, int max) => GameRuntime.Current.random.Range(min, max);

    public static void InitState(int seed) => GameRuntime.Current.random.Reseed(seed);
}
