namespace Dicewyn.Protocol.Realtime;

/// <summary>Authenticated and at the master server (again, after leaving a room).</summary>
public sealed record ConnectedToMasterNotice(string UserId) : RealtimeNotice;
