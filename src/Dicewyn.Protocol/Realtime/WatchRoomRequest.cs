namespace Dicewyn.Protocol.Realtime;

/// <summary>
/// Watch the running match of the friend <see cref="Player"/> (its user id): the server finds the friend's room,
/// so a private room's code is never needed. Answered by a <see cref="RoomJoinedNotice"/> with
/// <see cref="RoomJoinedNotice.Watching"/> set, followed by every event of the match so far, or by a failure.
/// </summary>
public sealed record WatchRoomRequest(string Player) : RealtimeRequest;
