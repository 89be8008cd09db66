using Dicewyn.Server.Abstractions.Accounts;
using Dicewyn.Server.Cluster;
using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Auth;

/// <summary>
/// Tells the cluster that an account's sessions ended, so every node closes the account's room and chat
/// sockets now. The store already refuses the old room tokens; this only stops the sockets that are open.
/// </summary>
public sealed partial class TokenRevocation(IServiceProvider services, ILogger<TokenRevocation> logger)
{
    public async Task AnnounceAsync(RevokedTokens revoked)
    {
        try
        {
            await services.GetRequiredService<IGrainFactory>().Grain<IAccountSessionsGrain>(revoked.PlayerId).End(revoked.Generation);
        }
        catch (Exception e) when (e is OrleansException or TimeoutException)
        {
            // Nodes check the store's generation when they renew their watch, within minutes.
            LogAnnounceFailed(logger, e.GetType().Name);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "Ending an account's sockets across the cluster failed: {Failure}")]
    private static partial void LogAnnounceFailed(ILogger logger, string failure);
}
