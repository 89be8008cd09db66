using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Hosting;

/// <summary>Brings the store's schema up to date before the server accepts requests.</summary>
public sealed class StoreMigration(IBackendStore store) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => store.MigrateAsync();

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
