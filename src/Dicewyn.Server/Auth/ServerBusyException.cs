namespace Dicewyn.Server.Auth;

/// <summary>The server sheds this request rather than delay everyone; the caller may try again after <see cref="RetryAfter"/>.</summary>
public sealed class ServerBusyException(TimeSpan retryAfter) : Exception("The server is busy")
{
    public TimeSpan RetryAfter { get; } = retryAfter;
}
