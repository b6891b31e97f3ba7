using System.Text.Json;

namespace Dashvale.Server.Api;

/// <summary>How the API writes JSON: the field names as the types have them (lower camel), UTF-8.</summary>
internal static class ApiJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);
}
