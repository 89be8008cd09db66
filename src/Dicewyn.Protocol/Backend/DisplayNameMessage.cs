/*
 * A request body with one field, the display name.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record DisplayNameMessage(string DisplayName);
