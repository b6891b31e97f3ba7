namespace Dashvale.Server.Storage;

/// <summary>A recording taken from the queue for its replay.</summary>
internal sealed class JobRow
{
    public long id { get; set; }

    public string playerId { get; set; } = string.Empty;

    public byte[]? recording { get; set; }

    public long attempts { get; set; }
}
