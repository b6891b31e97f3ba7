namespace Dashvale.ContactSheet;

/// <summary>One captured frame: its caption and a copy of its pixels (RGB, top row first).</summary>
internal sealed record Shot(string caption, int width, int height, byte[] rgb);
