using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Input;

namespace Dicewyn.Engine;

/// <summary>
/// What a host supplies to a world: clock, sound output, text measuring, clipboard, screenshots,
/// reachability, picture downloads and link opening. Every default is the quiet headless form.
/// </summary>
public sealed class HostServices
{
    /// <summary>Wall time and seconds since start.</summary>
    public IClock Clock { get; init; } = new SystemClock();

    /// <summary>Where sounds are played.</summary>
    public IAudioOutput Audio { get; init; } = NullAudioOutput.Instance;

    /// <summary>Measures text for layout.</summary>
    public ITextMeasurer TextMeasurer { get; init; } = FixedWidthTextMeasurer.Instance;

    /// <summary>Text copied and pasted.</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>Takes screenshots to files.</summary>
    public IScreenshotTaker Screenshots { get; init; } = NullScreenshotTaker.Instance;

    /// <summary>Whether the configured server answers.</summary>
    public IReachabilityProbe Reachability { get; init; } = new FixedReachability(NetworkReachability.ReachableViaLocalAreaNetwork);

    /// <summary>Downloads pictures; null turns downloads into empty results.</summary>
    public IWebPictureLoader? WebPictures { get; init; }

    /// <summary>The game's version text.</summary>
    public string Version { get; init; } = "1.0";

    /// <summary>Opens a checked address in a browser; null ignores the request.</summary>
    public Action<Uri>? UrlOpener { get; init; }

    internal void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Not opening a link that is not http or https: " + url);
            return;
        }
        UrlOpener?.Invoke(uri);
    }
}
