/*
 * Tells the client it is out of the lobby, sent as "lobby-left" with no fields.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record LobbyLeftNotice : RealtimeNotice;
