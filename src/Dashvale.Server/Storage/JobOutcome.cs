namespace Dashvale.Server.Storage;

/// <summary>
/// How a recording's replay ended, kept on its job until the request that sent it reads it:
/// the answer's status, the runs' scores in the order they ended, or why it was refused.
/// </summary>
internal sealed record JobOutcome(int status, int[] scores, string? error);
