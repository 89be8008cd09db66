using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// Whether what one player sends may reach another: nothing reaches a player from someone that
/// player has blocked. The sender is always the authenticated connection, never a field it sent.
/// </summary>
internal sealed class BlockCheck(IBackendStore store)
{
    public Task<bool> IsBlockedAsync(string recipient, string sender) =>
        string.Equals(recipient, sender, StringComparison.Ordinal) ? Task.FromResult(false) : store.HasBlockedAsync(recipient, sender);
}
