namespace Dicewyn.Engine.Device;

/// <summary>Downloads pictures into sprite handles for the current world.</summary>
public static class WebPictures
{
    /// <summary>
    /// Downloads a PNG or JPEG picture and calls <paramref name="done"/> on the main thread with its
    /// sprite handle, or with null when the address is not http(s), the download fails or the bytes
    /// are not a picture. The download counts as outside work until the callback has run.
    /// </summary>
    public static void Download(string url, Action<string?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var world = World.Current;
        var loader = world.Services.WebPictures;
        var queue = world.MainThreadQueue;
        if (loader is null || !Uri.TryCreate(url, UriKind.Absolute, out var address)
            || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            queue.Post(() => done(null));
            return;
        }
        var work = queue.BeginExternalWork();
        try
        {
            loader.Load(address, bytes => queue.Post(() =>
            {
                work.Dispose();
                string? handle = null;
                if (bytes is not null && PictureFormats.Detect(bytes) != PictureFormat.Unknown)
                {
                    handle = world.Sprites.Register(bytes);
                }
                done(handle);
            }));
        }
        catch
        {
            work.Dispose();
            throw;
        }
    }
}
