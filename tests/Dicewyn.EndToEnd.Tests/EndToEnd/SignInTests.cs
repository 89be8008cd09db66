using System.Globalization;
using Dicewyn.EndToEnd.Tests.Support;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class SignInTests(GameServer server)
{
    [Fact]
    public async Task A_guest_gets_one_account_with_its_initial_record_and_keeps_it_on_the_next_start()
    {
        using var players = new Players(server);
        var first = players.Guest("device-a");
        var id = first.PlayFabId;
        Assert.Matches("^Guest[0-8]{6}$", first.DisplayName);
        Assert.True(first.LogContains("(new account)"));
        Assert.Equal("Guest", first.Pref("LoggedType"));
        // The device's welcome bonus comes on top of the balance the new account starts with.
        Assert.Equal(10000, first.Coins);

        using var reader = await RecordReader.SignInAsync(server);
        var record = await reader.ReadAsync(id);
        Assert.Equal("1", record["TitleFirstLogin"]);
        Assert.Equal("0", record["AvatarIndex"]);
        Assert.Equal("Guest", record["LoggedType"]);
        Assert.Matches("^Guest[0-8]{6}$", record["PlayerName"]);
        Assert.Equal("10000", record["Coins"]);

        // The same device signs in again: same account, nothing initialised a second time.
        first.Quit();
        players.Group.Remove(first);
        var again = players.Guest("device-a");
        Assert.Equal(id, again.PlayFabId);
        Assert.True(again.LogContains("(existing account)"));
        Assert.False(again.LogContains("First login for this title"));
        Assert.Equal(10000, again.Coins);
        Assert.Equal(record["FortuneWheelLastFreeTime"], (await reader.ReadAsync(id))["FortuneWheelLastFreeTime"]);
    }

    [Fact]
    public async Task Coins_follow_the_account_to_a_new_installation()
    {
        using var players = new Players(server);
        var device = players.Guest("old-device");
        var id = device.PlayFabId;
        var uniqueId = device.Pref("unique_identifier");
        device.Quit();
        players.Group.Remove(device);

        // A fresh installation that knows the same guest id (as a restored device would).
        var restored = players.Add("new-device");
        restored.SetPref("unique_identifier", uniqueId);
        restored.SetPref("FirstTime", 1);
        restored.GuestLogin();
        players.Wait(() => restored.Scene == "MenuScene", 60, "the restored device in the menu");
        Assert.Equal(id, restored.PlayFabId);
        using var reader = await RecordReader.SignInAsync(server);
        Assert.Equal((await reader.ReadAsync(id))["Coins"], restored.Coins.ToString(CultureInfo.InvariantCulture));
        Assert.Equal(10000, restored.Coins);
    }
}
