namespace Dashvale.Game.Scene;

/// <summary>What a character wears on its head; each kind is one recognisable silhouette.</summary>
public enum CharacterHeadgear
{
    Cap,
    Beanie,
    Headphones,
    Bow,
    Sprout,
    VikingHelmet,
    CatEars,
    TopHat,
    PropellerCap,
    Crown,
    Bandana,
    Flower,
}
