namespace Dashvale.Engine.UI;

/// <summary>A control the focus could land on: where it is drawn, and on which root canvas (numbered in drawing order).</summary>
internal readonly record struct FocusCandidate(Selectable control, Rect area, int canvas);
