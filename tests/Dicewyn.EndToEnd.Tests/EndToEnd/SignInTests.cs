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
        var id = first.Query("playfab-id");
        Assert.Matches("^Guest[0-8]{6}$", first.Query("name"));
        Assert.Equal("true", first.Query("log:(new account)"));
        Assert.Equal("Guest", first.Query("pref:LoggedType"));
        // The device's welcome bonus comes on top of the balance the new account starts with.
        Assert.Equal("10000", first.Query("coins"));

        using var reader = await RecordReader.SignInAsync(server);
        var record = await reader.ReadAsync(id);
        Assert.Equal("1", record["TitleFirstLogin"]);
        Assert.Equal("0", record["AvatarIndex"]);
        Assert.Equal("Guest", record["LoggedType"]);
        Assert.Matches("^Guest[0-8]{6}$", record["PlayerName"]);
        Assert.Equal("10000", record["Coins"]);

        // The same device signs in again: same account, nothing initialised a second time.
        first.Act("quit");
        players.Group.Remove(first);
        var again = players.Guest("device-a");
        Assert.Equal(id, again.Query("playfab-id"));
        Assert.Equal("true", again.Query("log:(existing account)"));
        Assert.Equal("false", again.Query("log:First login for this title"));
        Assert.Equal("10000", again.Query("coins"));
        Assert.Equal(record["FortuneWheelLastFreeTime"], (await reader.ReadAsync(id))["FortuneWheelLastFreeTime"]);
    }

    [Fact]
    public async Task Coins_follow_the_account_to_a_new_installation()
    {
        using var players = new Players(server);
        var device = players.Guest("old-device");
        var id = device.Query("playfab-id");
        var uniqueId = device.Query("pref:unique_identifier");
        device.Act("quit");
        players.Group.Remove(device);

        // A fresh installation that knows the same guest id (as a restored device would).
        var restored = players.Add("new-device");
        restored.Act("set-pref", "unique_identifier|" + uniqueId);
        restored.Act("set-pref", "FirstTime|1");
        restored.Act("guest-login");
        players.Wait(() => restored.Query("scene") == "MenuScene", 60, "the restored device in the menu");
        Assert.Equal(id, restored.Query("playfab-id"));
        using var reader = await RecordReader.SignInAsync(server);
        Assert.Equal((await reader.ReadAsync(id))["Coins"], restored.Query("coins"));
        Assert.Equal("10000", restored.Query("coins"));
    }
}
