using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Chat;

/// <summary>A message from a chat client to the server; "t" names the kind.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "t", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ChatAuthenticateRequest), "auth")]
[JsonDerivedType(typeof(SubscribeRequest), "subscribe")]
[JsonDerivedType(typeof(SetStatusRequest), "status")]
[JsonDerivedType(typeof(SendPrivateRequest), "send")]
[JsonDerivedType(typeof(WatchRequest), "watch")]
[JsonDerivedType(typeof(UnwatchRequest), "unwatch")]
[JsonDerivedType(typeof(ChatPingRequest), "ping")]
public abstract record ChatRequest;
