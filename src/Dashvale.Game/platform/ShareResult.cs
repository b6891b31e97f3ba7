namespace Dashvale.Game.Platform;

/// <summary>How a share ended: the cancelled flag, the error text, the kit's raw answer and the post id (empty when none).</summary>
public sealed record ShareResult(bool cancelled, string error, string rawResult, string postId);
