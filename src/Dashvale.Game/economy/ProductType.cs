namespace Dashvale.Game.Economy;

/// <summary>What kind of shop product an entry is. Random and Default are always owned; an Unlockable is locked until bought.</summary>
public enum ProductType
{
    Random = 0,
    Default = 1,
    Unlockable = 2,
}
