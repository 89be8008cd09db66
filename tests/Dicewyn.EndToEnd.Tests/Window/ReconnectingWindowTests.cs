using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Launch;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>A copy whose room connection drops mid-match: the other copy's window shows its seat kept.</summary>
[Collection(DesktopCopiesCollection.Name)]
public sealed class ReconnectingWindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    // The one who stays: in the match, it waits for the other's connection to be cut and takes the picture.
    private const string StaysScript = DesktopCopies.GuestToConfiguration + "\n" + """
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        wait-file cut 120
        expect-active Canvas/Seat2/Avatar/Reconnecting 30
        expect-text Canvas/Seat2/Avatar/Reconnecting/Caption reconnecting
        wait 3
        screenshot reconnecting.png
        quit
        """;

    // The one whose link is cut: it cannot come back and takes the connection-lost path.
    private const string DropsScript = DesktopCopies.GuestToConfiguration + "\n" + """
        wait-file first-searching 60
        click GameConfiguration/Panel/PlayButton
        expect-scene GameScene 60
        wait-file cut 120
        expect-scene LoginSplash 60
        quit
        """;

    [RequiresToolFact("Xvfb")]
    public async Task The_window_of_the_player_who_stays_shows_the_dropped_seat_reconnecting_with_its_countdown()
    {
        using var work = new TempDirectory("dicewyn-reconnecting-window");
        using var display = XvfbDisplay.Start(2560, 1080);
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--address-burst", "1000"]);
        using var link = new CuttableLink(new Uri(server.Url));

        // Both start at once; the second searches once the first has opened its room, well inside its bot timer.
        using var stays = DesktopCopies.Launch(work.Path, "stays", StaysScript, server.Url, display.Name);
        using var drops = DesktopCopies.Launch(work.Path, "drops", DropsScript, link.Url.ToString().TrimEnd('/'), display.Name);
        await stays.WaitForLineAsync(line => line.Contains("Create Room: ", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        await File.WriteAllTextAsync(Path.Combine(work.Path, "drops", "first-searching"), "");
        await stays.WaitForLineAsync(line => line.Contains("All IDS : ", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        await drops.WaitForLineAsync(line => line.Contains("All IDS : ", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
        await Task.Delay(TimeSpan.FromSeconds(3));

        link.Refusing = true;
        link.CutAll();
        await File.WriteAllTextAsync(Path.Combine(work.Path, "stays", "cut"), "");
        await File.WriteAllTextAsync(Path.Combine(work.Path, "drops", "cut"), "");

        var staysExit = await DesktopCopies.WaitAsync(stays, Limit);
        var dropsExit = await DesktopCopies.WaitAsync(drops, Limit);
        var details = DesktopCopies.Details(stays, drops);
        Assert.True(staysExit == 0 && dropsExit == 0, details);
        Assert.Contains(stays.Output, line => line.Contains("Player reconnecting: ", StringComparison.Ordinal));
        DesktopCopies.AssertShots([Path.Combine(work.Path, "stays", "reconnecting.png")], details);
    }
}
