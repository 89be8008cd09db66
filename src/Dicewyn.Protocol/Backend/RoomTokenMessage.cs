/*
 * Asks for a room token for the given application id.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record RoomTokenMessage(string ApplicationId);
