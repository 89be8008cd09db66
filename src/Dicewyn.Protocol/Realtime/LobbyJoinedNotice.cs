/*
 * Confirms entry to the lobby; shares the tag "lobby" with JoinLobbyRequest, which travels the
 * other way.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record LobbyJoinedNotice : RealtimeNotice;
