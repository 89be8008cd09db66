using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Chat;

/// <summary>A message from the server to a chat client; "t" names the kind.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "t", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ChatConnectedNotice), "connected")]
[JsonDerivedType(typeof(SubscribedNotice), "subscribed")]
[JsonDerivedType(typeof(StatusNotice), "status")]
[JsonDerivedType(typeof(PrivateMessageNotice), "message")]
[JsonDerivedType(typeof(ChatErrorNotice), "error")]
[JsonDerivedType(typeof(ChatPongNotice), "pong")]
public abstract record ChatNotice;
