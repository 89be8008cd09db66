using System.Net;
using System.Net.Sockets;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>
/// A loopback TCP relay in front of the server that the test can cut: every connection through it is
/// dropped at once, from outside the client, as a failing network would; it can refuse new ones, and hold
/// what the client sends, as a slow uplink does, while what the server sends still comes through.
/// </summary>
public sealed class CuttableLink : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Uri target;
    private readonly List<TcpClient> open = [];
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private volatile bool refusing;
    private TaskCompletionSource sendsReleased = Released();

    public CuttableLink(Uri target)
    {
        this.target = target;
        listener.Start();
        _ = AcceptAsync();
    }

    /// <summary>The address to give the client instead of the server's.</summary>
    public Uri Url => new($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}");

    /// <summary>Drops every connection through the link.</summary>
    public void CutAll()
    {
        TcpClient[] all;
        lock (gate)
        {
            all = [.. open];
            open.Clear();
        }
        foreach (var client in all)
        {
            Reset(client);
        }
    }

    /// <summary>While set, new connections are closed as soon as they come.</summary>
    public bool Refusing
    {
        get => refusing;
        set => refusing = value;
    }

    /// <summary>While set, what the client sends waits in the link, in order; cleared, it goes on.</summary>
    public bool HoldingSends
    {
        get
        {
            lock (gate)
            {
                return !sendsReleased.Task.IsCompleted;
            }
        }
        set
        {
            lock (gate)
            {
                if (value && sendsReleased.Task.IsCompleted)
                {
                    sendsReleased = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                }
                else if (!value)
                {
                    sendsReleased.TrySetResult();
                }
            }
        }
    }

    private static TaskCompletionSource Released()
    {
        var released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        released.SetResult();
        return released;
    }

    private Task SendsReleased()
    {
        lock (gate)
        {
            return sendsReleased.Task;
        }
    }

    // Closed at once with a reset, as a broken network shows it; one its relay closed already is left alone.
    private static void Reset(TcpClient client)
    {
        try
        {
            if (client.Client is { } socket)
            {
                socket.LingerState = new LingerOption(true, 0);
            }
        }
        catch (Exception e) when (e is ObjectDisposedException or SocketException)
        {
        }
        client.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient inbound;
            try
            {
                inbound = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            if (refusing)
            {
                Reset(inbound);
                continue;
            }
            _ = RelayAsync(inbound);
        }
    }

    private async Task RelayAsync(TcpClient inbound)
    {
        var outbound = new TcpClient();
        try
        {
            await outbound.ConnectAsync(target.Host, target.Port, stop.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException)
        {
            inbound.Dispose();
            outbound.Dispose();
            return;
        }
        lock (gate)
        {
            open.Add(inbound);
            open.Add(outbound);
        }
        await Task.WhenAny(PumpAsync(inbound, outbound, fromClient: true), PumpAsync(outbound, inbound, fromClient: false));
        lock (gate)
        {
            open.Remove(inbound);
            open.Remove(outbound);
        }
        inbound.Dispose();
        outbound.Dispose();
    }

    private async Task PumpAsync(TcpClient from, TcpClient to, bool fromClient)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            var source = from.GetStream();
            var sink = to.GetStream();
            while (true)
            {
                var read = await source.ReadAsync(buffer, stop.Token);
                if (read == 0)
                {
                    return;
                }
                if (fromClient)
                {
                    await SendsReleased().WaitAsync(stop.Token);
                }
                await sink.WriteAsync(buffer.AsMemory(0, read), stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        CutAll();
        stop.Dispose();
    }
}
