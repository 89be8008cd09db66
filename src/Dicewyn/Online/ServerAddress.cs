using System.Net;

namespace Dicewyn.Online;

/// <summary>Checks on the address given with --server.</summary>
public static class ServerAddress
{
    /// <summary>True for http(s) addresses on a loopback host, where the program may start its own server.</summary>
    public static bool IsLocal(Uri address)
    {
        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            return false;
        }
        if (string.Equals(address.Host, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        return IPAddress.TryParse(address.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>True when a Dicewyn server answers its health check at the address.</summary>
    public static async Task<bool> AnswersAsync(Uri address, TimeSpan timeout, CancellationToken cancellation = default)
    {
        using var http = new HttpClient { Timeout = timeout };
        try
        {
            using var response = await http.GetAsync(new Uri(address, "/health"), cancellation).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException)
        {
            return false;
        }
    }
}
