namespace Dicewyn.Net.Sockets;

/// <summary>Turns the server's base address (http or https) into the socket address of a service.</summary>
internal static class ServiceUris
{
    public static Uri Socket(Uri server, string path)
    {
        var builder = new UriBuilder(server)
        {
            Scheme = server.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
            Path = server.AbsolutePath.TrimEnd('/') + path,
            Query = string.Empty,
        };
        return builder.Uri;
    }
}
