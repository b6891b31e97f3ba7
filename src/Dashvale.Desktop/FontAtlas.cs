using Raylib_cs;

namespace Dashvale.Desktop;

/// <summary>A raylib font made without a graphics context: everything but its texture, and the atlas picture to make that from.</summary>
internal sealed record FontAtlas(Font font, Image image);
