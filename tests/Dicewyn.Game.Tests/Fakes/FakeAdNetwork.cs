/*
 * Stands in for an ad network, answering inside the Request call so that tests need not wait.
 */
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>Fills every request at once, or fails them all while <see cref="Down"/>.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    public bool Down { get; set; }

    public List<(AdFormat Format, string Placement)> Requests { get; } = [];

    public void Request(AdFormat format, string placement, Action<AdCreative> onFilled, Action<string> onFailed)
    {
        // Recorded before Down is looked at, so refused requests are listed as well.
        Requests.Add((format, placement));
        if (Down)
        {
            onFailed("connection refused");
            return;
        }
        onFilled(new AdCreative(placement, format, "wheel", "Spin the fortune wheel"));
    }
}
