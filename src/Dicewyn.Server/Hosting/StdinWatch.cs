namespace Dicewyn.Server.Hosting;

/// <summary>
/// With <c>--stop-when-stdin-closes</c>, the server stops once its standard input reaches its end: a
/// launcher (a test run, the bench) that dies without stopping it closes the pipe, and the server goes too
/// instead of living on as an orphan.
/// </summary>
public sealed class StdinWatch(IHostApplicationLifetime lifetime) : IHostedService
{
    public const string Option = "stop-when-stdin-closes";

    public Task StartAsync(CancellationToken cancellationToken)
    {
        // A read of a pipe cannot be cancelled, so it blocks a background thread of its own and never
        // holds up shutdown.
        var reader = new Thread(() =>
        {
            try
            {
                using var input = Console.OpenStandardInput();
                var buffer = new byte[256];
                while (input.Read(buffer, 0, buffer.Length) > 0)
                {
                }
            }
            catch (IOException)
            {
            }
            lifetime.StopApplication();
        })
        { IsBackground = true, Name = "stdin watch" };
        reader.Start();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
