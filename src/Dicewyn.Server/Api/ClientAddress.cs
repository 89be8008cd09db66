namespace Dicewyn.Server.Api;

/// <summary>The address rate limits count against: the peer of the connection, never a header it sent.</summary>
public static class ClientAddress
{
    public static string Of(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";
}
