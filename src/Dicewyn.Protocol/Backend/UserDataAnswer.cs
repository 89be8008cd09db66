/*
 * One player's data: the player id and the entries by key.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record UserDataAnswer(string PlayerId, Dictionary<string, UserDataEntryMessage> Data);
