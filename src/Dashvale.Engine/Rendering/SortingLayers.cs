namespace Dashvale.Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. A renderer's layer name picks its place; an unknown
/// name sorts with "Default".
/// </summary>
public static class SortingLayers
{
    private static string[] names = ["Background", "Default", "Foreground", "Effects"];

    public static IReadOnlyList<string> all => names;

    /// <summary>Replaces the layer list (back to front); "Default" is added if missing.</summary>
    public static void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        names = Array.IndexOf(backToFront, "Default") >= 0 ? [.. backToFront] : ["Default", .. backToFront];
    }

    /// <summary>The layer's place, back to front.</summary>
    public static int IndexOf(string? name)
    {
        int i = name == null ? -1 : Array.IndexOf(names, name);
        return i >= 0 ? i : Array.IndexOf(names, "Default");
    }
}
