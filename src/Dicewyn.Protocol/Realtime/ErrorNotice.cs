namespace Dicewyn.Protocol.Realtime;

/// <summary>A request was refused (rate, size, bad input); the connection stays open unless a close follows.</summary>
public sealed record ErrorNotice(RoomErrorCode Reason, string Message) : RealtimeNotice;
