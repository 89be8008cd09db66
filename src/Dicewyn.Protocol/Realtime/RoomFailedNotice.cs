namespace Dicewyn.Protocol.Realtime;

/// <summary>A join, create or lookup was refused; <see cref="Id"/> is the lookup's id.</summary>
public sealed record RoomFailedNotice(RoomOperation Op, RoomErrorCode Reason, string Message, int? Id = null) : RealtimeNotice;
