using System.Text.Json;

namespace Dicewyn.Protocol.Backend;

/// <summary>The JSON settings both sides of the backend API use.</summary>
public static class BackendJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);
}
