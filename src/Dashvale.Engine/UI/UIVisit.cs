namespace Dashvale.Engine.UI;

/// <summary>What the walker does after a visitor has seen an object.</summary>
internal enum UIVisit
{
    /// <summary>Nothing below the object is walked (an empty clip window).</summary>
    SkipChildren,

    /// <summary>The children are walked.</summary>
    Children,

    /// <summary>The children are walked, then the visitor is told it has left the object (to close a clip).</summary>
    ChildrenThenLeave,
}
