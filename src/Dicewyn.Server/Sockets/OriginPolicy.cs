namespace Dicewyn.Server.Sockets;

/// <summary>
/// Refuses socket handshakes from web pages not on the allow-list, so a page in a player's browser cannot
/// ride on a loopback server. The desktop client sends no Origin header and is let through.
/// </summary>
internal static class OriginPolicy
{
    public static bool Allows(HttpRequest request, IReadOnlyCollection<string> allowed) =>
        !request.Headers.TryGetValue("Origin", out var origins) || Allows([.. origins.OfType<string>()], allowed);

    public static bool Allows(IReadOnlyList<string> origins, IReadOnlyCollection<string> allowed)
    {
        foreach (var origin in origins)
        {
            if (origin is null || !allowed.Contains(origin, StringComparer.OrdinalIgnoreCase))
            {
                return false;
            }
        }

        return true;
    }
}
