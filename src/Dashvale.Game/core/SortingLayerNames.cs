namespace Dashvale.Game.Core;

/// <summary>The sprite sorting layers, back to front.</summary>
public static class SortingLayerNames
{
    public const string Background = "Background";

    public const string Default = "Default";

    public const string Foreground = "Foreground";

    public const string Effects = "Effects";
}
