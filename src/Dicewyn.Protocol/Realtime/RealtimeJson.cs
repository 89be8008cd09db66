using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Realtime;

/// <summary>The source-generated codec of the room protocol.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(RealtimeRequest))]
[JsonSerializable(typeof(RealtimeNotice))]
public sealed partial class RealtimeJson : JsonSerializerContext;
