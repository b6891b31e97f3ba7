namespace Dashvale.Engine.Rendering;

/// <summary>What one entry of a frame's draw list paints.</summary>
public enum DrawItemKind
{
    /// <summary>A sprite's texture on a quad (world sprites and UI images).</summary>
    Sprite,

    /// <summary>A plain filled rectangle (a UI image without a sprite).</summary>
    Rectangle,

    /// <summary>A filled circle (a particle).</summary>
    Circle,

    Text,

    /// <summary>From here on, only paint inside <see cref="DrawItem.clip"/>.</summary>
    BeginClip,

    EndClip,
}
