using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Chat;

/// <summary>The source-generated codec of the chat protocol.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UseStringEnumConverter = true)]
[JsonSerializable(typeof(ChatRequest))]
[JsonSerializable(typeof(ChatNotice))]
public sealed partial class ChatJson : JsonSerializerContext;
