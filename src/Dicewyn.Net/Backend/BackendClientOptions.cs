namespace Dicewyn.Net.Backend;

/// <summary>Where the backend is and how long a request may take.</summary>
/// <param name="ServerUrl">The server's base URL, e.g. http://127.0.0.1:7350.</param>
public sealed record BackendClientOptions(Uri ServerUrl)
{
    /// <summary>A request that has not been answered in this time fails with a network error.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);
}
