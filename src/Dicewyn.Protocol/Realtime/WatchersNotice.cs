namespace Dicewyn.Protocol.Realtime;

/// <summary>How many spectators watch the room's match now; sent to its players when it changes.</summary>
public sealed record WatchersNotice(int Count) : RealtimeNotice;
