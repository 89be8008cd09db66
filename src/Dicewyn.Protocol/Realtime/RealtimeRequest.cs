using System.Text.Json.Serialization;

namespace Dicewyn.Protocol.Realtime;

/// <summary>A message from a room client to the server; "t" names the kind.</summary>
[JsonPolymorphic(TypeDiscriminatorPropertyName = "t", UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization)]
[JsonDerivedType(typeof(AuthenticateRequest), "auth")]
[JsonDerivedType(typeof(JoinLobbyRequest), "lobby")]
[JsonDerivedType(typeof(JoinRandomRequest), "random")]
[JsonDerivedType(typeof(CreateRoomRequest), "create")]
[JsonDerivedType(typeof(JoinRoomRequest), "join")]
[JsonDerivedType(typeof(LeaveRoomRequest), "leave")]
[JsonDerivedType(typeof(FindRoomRequest), "find")]
[JsonDerivedType(typeof(SetRoomFlagsRequest), "flags")]
[JsonDerivedType(typeof(SetRoomPropertiesRequest), "props")]
[JsonDerivedType(typeof(RaiseEventRequest), "raise")]
[JsonDerivedType(typeof(PingRequest), "ping")]
[JsonDerivedType(typeof(DiceCommitRequest), "dcommit")]
[JsonDerivedType(typeof(DiceRevealRequest), "dreveal")]
[JsonDerivedType(typeof(RollDiceRequest), "roll")]
[JsonDerivedType(typeof(DiceEndRequest), "dend")]
[JsonDerivedType(typeof(RejoinRoomRequest), "rejoin")]
[JsonDerivedType(typeof(WatchRoomRequest), "watch")]
public abstract record RealtimeRequest;
