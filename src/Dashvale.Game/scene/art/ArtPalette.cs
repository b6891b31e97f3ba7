namespace Dashvale.Game.Scene;

/// <summary>Colours shared across the art, so the world and the menus read as one game.</summary>
internal static class ArtPalette
{
    /// <summary>The dark navy used for outlines and icon strokes.</summary>
    public static readonly Color Ink = Color.Hex("#2B2540");

    public static readonly Color Shadow = Color.Hex("#1B2240");

    public static readonly Color Paper = Color.Hex("#FFFFFF");
    public static readonly Color PaperShade = Color.Hex("#DCE3F0");
    public static readonly Color Panel = Color.Hex("#F6F8FF");
    public static readonly Color PanelBorder = Color.Hex("#8E9CC4");

    public static readonly Color Green = Color.Hex("#4CCB5E");
    public static readonly Color GreenLip = Color.Hex("#2E9A45");
    public static readonly Color Blue = Color.Hex("#3D9BF0");
    public static readonly Color BlueLip = Color.Hex("#2467BA");

    /// <summary>The currency gem's pink, distinct from the score markers' cyan.</summary>
    public static readonly Color Gem = Color.Hex("#FF5FA8");
    public static readonly Color GemInk = Color.Hex("#6A0F3D");
}
