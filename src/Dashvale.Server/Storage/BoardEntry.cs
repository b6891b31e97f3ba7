namespace Dashvale.Server.Storage;

/// <summary>One player's best run on a board, as read from the database.</summary>
internal sealed class BoardEntry
{
    public string name { get; set; } = string.Empty;

    public long score { get; set; }

    public long acceptedAt { get; set; }
}
