using Dashvale.Engine.UI;

namespace Dashvale.Game.Scene;

/// <summary>The gem screen <see cref="CurrencyScreenBuilder"/> made, and the two offer buttons its managers show and hide.</summary>
public sealed class BuiltCurrencyScreen
{
    public required GameObject screen;
    public required Button watchButton;
    public required GameObject freeGiftButton;
}
