/*
 * A recovery request that names the account by email alone.
 */
namespace Dicewyn.Protocol.Backend;

public sealed record RecoveryMessage(string Email);
