namespace Dashvale.Server.Api;

/// <summary>The body of every refusal: <c>{"error": "…"}</c>, saying why in words.</summary>
internal sealed record ErrorBody(string error);
