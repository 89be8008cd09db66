/*
 * A request body with one field, the player to block.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record BlockMessage(string PlayerId);
