/*
 * Fetches one ad per request over HTTP and reports it through exactly one of two callbacks, a
 * filled creative or a failure text. Request picks the route, marks outside work as begun and
 * starts FetchAsync, which turns the answer or a caught network error into a result and posts it
 * to the main-thread sink. The posted action ends the outside work before it calls back. Whether a
 * video game id was given decides which of the two networks an instance asks.
 */
using System.Text.Json;
using Dicewyn.Engine;
using Dicewyn.Game.Ads;
using Dicewyn.Game.Platform;
using Dicewyn.Protocol.Ads;
using Dicewyn.Protocol.Backend;

namespace Dicewyn.Net.Ads;

/// <summary>
/// The client of one of the server's ad networks: the display network asks by format and placement
/// id, the video network by placement name under the game id. Answers come on the main thread.
/// </summary>
public sealed class HttpAdNetwork : IAdNetwork, IDisposable
{
    /// <summary>
    /// Limits one whole fetch, headers and body together.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient http;
    private readonly IMainThreadSink mainThread;
    /// <summary>
    /// Also the switch between the networks: null selects the display route, anything else the
    /// video route.
    /// </summary>
    private readonly string? videoGameId;

    /// <param name="videoGameId">The game id for the video network; null for the display network.</param>
    public HttpAdNetwork(Uri server, MainThreadQueue mainThread, string? videoGameId = null)
        : this(server, new EngineMainThread(mainThread ?? throw new ArgumentNullException(nameof(mainThread))), videoGameId)
    {
    }

    /// <param name="videoGameId">The game id for the video network; null for the display network.</param>
    public HttpAdNetwork(Uri server, IMainThreadSink mainThread, string? videoGameId = null, HttpMessageHandler? handler = null)
    {
        this.mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        this.videoGameId = videoGameId;
        // A handler passed in stays the caller's to dispose; Dispose then ends only the client
        // around it.
        http = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        http.BaseAddress = server;
        // The client's own time-out is off, so the token made in FetchAsync is the one limit on a
        // request.
        http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
    }

    /// <summary>Both networks of <paramref name="server"/> with the settings' ids.</summary>
    public static (HttpAdNetwork Display, HttpAdNetwork Video) Both(Uri server, MainThreadQueue mainThread, AdsSettings settings) =>
        (new HttpAdNetwork(server, mainThread), new HttpAdNetwork(server, mainThread, settings.VideoGameId));

    public void Request(AdFormat format, string placement, Action<AdCreative> onFilled, Action<string> onFailed)
    {
        // The format is part of the display route only. A video request carries it just into the
        // resulting creative.
        var path = videoGameId is null
            ? AdRoutes.DisplayPath(FormatName(format), placement)
            : AdRoutes.VideoPath(videoGameId, placement);
        // Must come before the fetch starts, since the posted result ends this work. Each begin
        // needs one matching end.
        mainThread.BeginOutsideWork();
        // The task is dropped on purpose of the design: the outcome arrives through the callbacks,
        // so expected failures have to be caught inside FetchAsync.
        _ = FetchAsync(path, format, placement, onFilled, onFailed);
    }

    public void Dispose() => http.Dispose();

    private async Task FetchAsync(string path, AdFormat format, string placement, Action<AdCreative> onFilled, Action<string> onFailed)
    {
        AdCreative? filled = null;
        // This text stands when the server answers with success but sends a null answer or one
        // without a picture.
        string failure = "no fill";
        try
        {
            using var timeout = new CancellationTokenSource(Timeout);
            using var response = await http.GetAsync(path, timeout.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var text = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
                if (JsonSerializer.Deserialize<AdAnswer>(text, BackendJson.Options) is { } answer && !string.IsNullOrEmpty(answer.Picture))
                {
                    filled = new AdCreative(placement, format, answer.Picture, answer.Caption ?? string.Empty);
                }
            }
            else
            {
                // Keeps the status visible to the caller: a 404 gives "no fill (404)".
                failure = "no fill (" + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) + ")";
            }
        }
        catch (HttpRequestException e)
        {
            failure = "the ad network is down: " + e.Message;
        }
        catch (OperationCanceledException)
        {
            // A cancelled token surfaces as this exception, so running past the ten seconds ends
            // here.
            failure = "the ad network did not answer";
        }
        catch (JsonException e)
        {
            failure = "unreadable answer: " + e.Message;
        }
        catch (IOException e)
        {
            failure = "the connection broke: " + e.Message;
        }
        mainThread.Post(() =>
        {
            // Ended before the callback runs, so a callback that throws cannot leave the work
            // open.
            mainThread.EndOutsideWork();
            if (filled is not null)
            {
                onFilled(filled);
            }
            else
            {
                onFailed(failure);
            }
        });
    }

    /// <summary>
    /// Every format other than banner and interstitial is asked for as "rewarded".
    /// </summary>
    private static string FormatName(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        _ => "rewarded",
    };
}
