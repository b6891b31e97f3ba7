namespace Dashvale.Game.Scene;

/// <summary>
/// A character look. <paramref name="name"/> is the lowercase key (the resource path suffix and
/// the shop's unlock key), <paramref name="title"/> what the shop shows. The body colour fills the
/// figure, the accent colours the headgear and the shoes, the trim colours the detail.
/// </summary>
public sealed record CharacterSkin(
    string name,
    string title,
    Color body,
    Color accent,
    CharacterHeadgear headgear,
    CharacterDetail detail,
    Color trim);
