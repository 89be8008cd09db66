using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Realtime;

/// <summary>A message from the server to a room client; "t" names the kind.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "t", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(ConnectedToMasterNotice), "master")]
[JsonDerivedType(typeof(LobbyJoinedNotice), "lobby")]
[JsonDerivedType(typeof(LobbyLeftNotice), "lobby-left")]
[JsonDerivedType(typeof(RoomFailedNotice), "failed")]
[JsonDerivedType(typeof(RoomCreatedNotice), "created")]
[JsonDerivedType(typeof(RoomJoinedNotice), "joined")]
[JsonDerivedType(typeof(RoomLeftNotice), "left")]
[JsonDerivedType(typeof(PlayerEnteredNotice), "entered")]
[JsonDerivedType(typeof(PlayerLeftNotice), "gone")]
[JsonDerivedType(typeof(MasterChangedNotice), "new-master")]
[JsonDerivedType(typeof(RoomChangedNotice), "room")]
[JsonDerivedType(typeof(EventNotice), "ev")]
[JsonDerivedType(typeof(RoomFoundNotice), "found")]
[JsonDerivedType(typeof(ErrorNotice), "error")]
[JsonDerivedType(typeof(PongNotice), "pong")]
[JsonDerivedType(typeof(PlayerHeldNotice), "held")]
[JsonDerivedType(typeof(PlayerBackNotice), "back")]
public abstract record RealtimeNotice;
