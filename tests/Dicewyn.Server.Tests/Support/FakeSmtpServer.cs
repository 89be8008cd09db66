/*
 * Speaks just enough SMTP on the loopback address for a mail client to deliver a message, and puts
 * its text into Mails for a test to take. The constructor starts listening and leaves the accept
 * loop running in the background; each connection is served by its own task, so clients do not
 * wait for each other. Dispose cancels the token shared by the loop and the reads.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Dicewyn.Server.Tests.Support;

/// <summary>A loopback SMTP relay that accepts every mail and keeps its text, for the server's mail path.</summary>
public sealed class FakeSmtpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port can report once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public FakeSmtpServer()
    {
        listener.Start();
        _ = AcceptLoopAsync();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public BlockingCollection<string> Mails { get; } = [];

    private async Task AcceptLoopAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so the loop can take the next client at once.
            _ = ServeAsync(client);
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            using var reader = new StreamReader(stream, Encoding.ASCII);
            await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
            await writer.WriteLineAsync("220 localhost test relay");
            while (await reader.ReadLineAsync(stop.Token) is { } line)
            {
                // "MAIL FROM:<a@b>" gives MAIL, which falls to the default answer, as RCPT does.
                var verb = line.Split(' ')[0].ToUpperInvariant();
                switch (verb)
                {
                    case "EHLO":
                        // A hyphen after the code announces another line; a space marks the last.
                        await writer.WriteLineAsync("250-localhost");
                        await writer.WriteLineAsync("250 8BITMIME");
                        break;
                    case "DATA":
                        await writer.WriteLineAsync("354 go ahead");
                        var mail = new StringBuilder();
                        while (await reader.ReadLineAsync(stop.Token) is { } dataLine && dataLine != ".")
                        {
                            // Senders double a leading dot so that no text line looks like the
                            // closing "."; "..x" becomes ".x" again.
                            mail.AppendLine(dataLine.StartsWith("..", StringComparison.Ordinal) ? dataLine[1..] : dataLine);
                        }
                        // Stored before the answer, so a client that has its 250 can rely on the
                        // mail being here.
                        Mails.Add(mail.ToString());
                        await writer.WriteLineAsync("250 queued");
                        break;
                    case "QUIT":
                        await writer.WriteLineAsync("221 bye");
                        return;
                    default:
                        await writer.WriteLineAsync("250 OK");
                        break;
                }
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
        Mails.Dispose();
    }
}
