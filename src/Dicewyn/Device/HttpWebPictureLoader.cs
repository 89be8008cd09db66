using Dicewyn.Engine.Device;

namespace Dicewyn.Device;

/// <summary>
/// Downloads pictures with HTTP GET. Addresses come from other players' records, so only http and
/// https are fetched, the size is capped and the time limited; anything else yields null.
/// </summary>
public sealed class HttpWebPictureLoader : IWebPictureLoader, IDisposable
{
    private readonly HttpClient client;
    private readonly long maxBytes;

    /// <summary>A loader with a time limit and a size cap.</summary>
    public HttpWebPictureLoader(TimeSpan? timeout = null, long maxBytes = 4 * 1024 * 1024, HttpMessageHandler? handler = null)
    {
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = timeout ?? TimeSpan.FromSeconds(15);
        this.maxBytes = maxBytes;
    }

    /// <inheritdoc />
    public void Load(Uri address, Action<byte[]?> done)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(done);
        _ = Task.Run(async () => done(await FetchAsync(address).ConfigureAwait(false)));
    }

    /// <summary>Fetches the bytes, or null on any failure.</summary>
    public async Task<byte[]?> FetchAsync(Uri address)
    {
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            return null;
        }
        try
        {
            using var response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode || response.Content.Headers.ContentLength > maxBytes)
            {
                return null;
            }
            await using var stream = await response.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
            return buffer.ToArray();
        }
        catch (HttpRequestException)
        {
            return null;
        }
        catch (TaskCanceledException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <inheritdoc />
    public void Dispose() => client.Dispose();
}
