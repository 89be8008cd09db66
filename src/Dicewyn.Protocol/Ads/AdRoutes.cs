namespace Dicewyn.Protocol.Ads;

/// <summary>The two local ad networks: display placements by id, and video placements by name under a game id.</summary>
public static class AdRoutes
{
    public const string Display = "/ads/display/{format}/{placement}";
    public const string Video = "/ads/video/{gameId}/{placement}";

    public static string DisplayPath(string format, string placement) =>
        "/ads/display/" + Uri.EscapeDataString(format) + "/" + Uri.EscapeDataString(placement);

    public static string VideoPath(string gameId, string placement) =>
        "/ads/video/" + Uri.EscapeDataString(gameId) + "/" + Uri.EscapeDataString(placement);
}
