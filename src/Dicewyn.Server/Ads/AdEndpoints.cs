using Dicewyn.Protocol.Ads;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Api;
using Dicewyn.Server.Hosting;

namespace Dicewyn.Server.Ads;

/// <summary>
/// The local stand-ins for the two ad networks: the first fills banner, interstitial and rewarded
/// placements by id, the second video placements by name for its game id. Unknown ids get no fill.
/// </summary>
public static class AdEndpoints
{
    public const string BannerOption = "ad-banner-id";
    public const string InterstitialOption = "ad-interstitial-id";
    public const string RewardedOption = "ad-rewarded-id";
    public const string VideoGameOption = "ad-video-game-id";
    public const string VideoPlacement = "rewardedVideo";

    public static void MapAdEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet(AdRoutes.Display, Display);
        app.MapGet(AdRoutes.Video, Video);
    }

    private static IResult Display(string format, string placement, ServerOptions options, AdCreatives creatives)
    {
        var expected = format switch
        {
            "banner" => Setting(options, BannerOption, "dicewyn-banner"),
            "interstitial" => Setting(options, InterstitialOption, "dicewyn-interstitial"),
            "rewarded" => Setting(options, RewardedOption, "dicewyn-rewarded"),
            _ => null,
        };
        return expected is not null && string.Equals(expected, placement, StringComparison.Ordinal)
            ? Fill(placement, format, creatives)
            : NoFill();
    }

    private static IResult Video(string gameId, string placement, ServerOptions options, AdCreatives creatives) =>
        string.Equals(gameId, Setting(options, VideoGameOption, "dicewyn-video"), StringComparison.Ordinal)
        && string.Equals(placement, VideoPlacement, StringComparison.Ordinal)
            ? Fill(placement, "rewarded", creatives)
            : NoFill();

    private static IResult Fill(string placement, string format, AdCreatives creatives)
    {
        var (picture, caption) = creatives.Next();
        return Results.Json(new AdAnswer(placement, format, picture, caption), BackendJson.Options);
    }

    private static IResult NoFill() => ApiError.Of(StatusCodes.Status404NotFound, "NoFill", "No ad for this placement");

    private static string Setting(ServerOptions options, string key, string fallback) =>
        options.Extra.TryGetValue(key, out var value) && !string.IsNullOrEmpty(value) ? value : fallback;
}
