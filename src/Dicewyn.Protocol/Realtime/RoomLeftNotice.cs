namespace Dicewyn.Protocol.Realtime;

/// <summary>Out of the room; a master notice follows.</summary>
public sealed record RoomLeftNotice(string Reason) : RealtimeNotice;
