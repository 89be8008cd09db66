/*
 * Asks to enter the lobby; has no fields, so only the "t" value "lobby" travels.
 */
namespace Dicewyn.Protocol.Realtime;

public sealed record JoinLobbyRequest : RealtimeRequest;
