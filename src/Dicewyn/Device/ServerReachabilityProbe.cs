using System.Net.Sockets;
using Dicewyn.Engine.Device;

namespace Dicewyn.Device;

/// <summary>
/// Checks in the background, every few seconds, that the server's TCP port accepts a
/// connection, so <see cref="Current"/> answers at once without blocking a frame.
/// </summary>
public sealed class ServerReachabilityProbe : IReachabilityProbe, IDisposable
{
    private readonly string host;
    private readonly int port;
    private readonly TimeSpan interval;
    private readonly TimeSpan timeout;
    private readonly CancellationTokenSource stop = new();
    private volatile NetworkReachability current = NetworkReachability.NotReachable;

    /// <summary>Starts probing <paramref name="server"/> (http or https address).</summary>
    public ServerReachabilityProbe(Uri server, TimeSpan? interval = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!server.IsAbsoluteUri)
        {
            throw new ArgumentException("The server address must be absolute.", nameof(server));
        }
        host = server.Host;
        port = server.Port;
        this.interval = interval ?? TimeSpan.FromSeconds(3);
        this.timeout = timeout ?? TimeSpan.FromSeconds(2);
        _ = Task.Run(LoopAsync);
    }

    /// <inheritdoc />
    public NetworkReachability Current => current;

    /// <summary>Completes after the next probe, for a start-up that must know before it goes on.</summary>
    public async Task<NetworkReachability> ProbeNowAsync()
    {
        current = await ProbeAsync().ConfigureAwait(false);
        return current;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        stop.Cancel();
        stop.Dispose();
    }

    private async Task LoopAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                current = await ProbeAsync().ConfigureAwait(false);
                await Task.Delay(interval, stop.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }

    private async Task<NetworkReachability> ProbeAsync()
    {
        using var client = new TcpClient();
        using var timeLimit = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        timeLimit.CancelAfter(timeout);
        try
        {
            await client.ConnectAsync(host, port, timeLimit.Token).ConfigureAwait(false);
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        catch (SocketException)
        {
            return NetworkReachability.NotReachable;
        }
        catch (OperationCanceledException)
        {
            return NetworkReachability.NotReachable;
        }
    }
}
