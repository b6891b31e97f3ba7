namespace Dashvale.Server.Storage;

/// <summary>A player as the database has it (the token only as its hash).</summary>
internal sealed class PlayerRow
{
    public string id { get; set; } = string.Empty;

    public string name { get; set; } = string.Empty;
}
