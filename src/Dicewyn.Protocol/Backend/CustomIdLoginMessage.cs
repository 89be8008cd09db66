/*
 * Sign-in by custom id, with a flag for creating an account.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record CustomIdLoginMessage(string CustomId, bool CreateAccount);
