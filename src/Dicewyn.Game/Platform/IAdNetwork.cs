namespace Dicewyn.Game.Platform;

/// <summary>
/// An ad network: asked for a placement, it fills it or says why not. Exactly one of the callbacks
/// runs, on the main thread. Hosts without a network leave it unset and no ad is ever shown.
/// </summary>
public interface IAdNetwork
{
    void Request(AdFormat format, string placement, Action<AdCreative> onFilled, Action<string> onFailed);
}
