/*
 * Hooks ApplicationStarted to print one prefixed line per address the server reports, then
 * flushes.
 */
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Dicewyn.Server.Hosting;

/// <summary>Prints the line that launchers and tests wait for, once requests are accepted.</summary>
public static class ListeningAnnouncement
{
    public const string Prefix = "Dicewyn server listening on ";

    public static void AnnounceListening(this WebApplication app)
    {
        app.Lifetime.ApplicationStarted.Register(() =>
        {
            // Read inside the callback because a dynamic port is known only after binding; a
            // missing feature prints nothing.
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
            foreach (var address in addresses ?? [])
            {
                Console.WriteLine(Prefix + address);
            }
            // Redirected output may be buffered, which would keep a waiting reader waiting.
            Console.Out.Flush();
        });
    }
}
