using Dashvale.Engine.Scene;

namespace Dashvale.Engine.UI;

/// <summary>
/// Keeps arrow keys for the game while its object is up in the frontmost part of the interface:
/// the keyboard focus then leaves them alone (a carousel that pages with ←/→ keeps those, and
/// the focus moves with ↑/↓ only).
/// </summary>
public sealed class ArrowKeyOwner : Component
{
    /// <summary>← and → belong to the game here.</summary>
    public bool leftRight { get; set; } = true;

    /// <summary>↑ and ↓ belong to the game here.</summary>
    public bool upDown { get; set; }
}
