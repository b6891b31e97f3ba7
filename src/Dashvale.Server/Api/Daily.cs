namespace Dashvale.Server.Api;

/// <summary>The day's date (UTC) and seed.</summary>
internal sealed record Daily(string date, int seed);
