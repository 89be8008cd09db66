namespace Dicewyn.Protocol.Realtime;

/// <summary>Change the open and/or visible flag of the current room; a null flag stays as it is.</summary>
public sealed record SetRoomFlagsRequest(bool? Open, bool? Visible) : RealtimeRequest;
