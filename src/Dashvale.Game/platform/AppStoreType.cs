namespace Dashvale.Game.Platform;

/// <summary>The stores the attribution kit can credit an install to.</summary>
public enum AppStoreType
{
    Unspecified = 0,
    GooglePlay = 1,
    Amazon = 2,
}
