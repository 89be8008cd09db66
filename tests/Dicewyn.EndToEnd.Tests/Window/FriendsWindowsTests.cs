using System.Text.Json;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Net.Backend;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>Two copies of the desktop program that are friends: the first sees the second online, challenges it, and both play.</summary>
[Collection(DesktopCopiesCollection.Name)]
public sealed class FriendsWindowsTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    private static string FirstScript(string friend) => $"""
        expect-scene LoginSplash 30
        click LoginCanvas/GuestButton
        expect-scene MenuScene 60
        wait 2
        click MenuCanvas/Main/FriendsButton
        expect-text FriendsWindow/Panel/List/Friend_{friend}/StatusText Online 90
        wait 1
        screenshot friends.png
        click FriendsWindow/Panel/List/Friend_{friend}/InviteFriendButton
        expect-active MatchPlayersCanvas/RoomCode 10
        expect-active MatchPlayersCanvas/Place0/Avatar 150
        wait 2
        screenshot waiting.png
        click MatchPlayersCanvas/StartPrivateButton
        expect-scene GameScene 60
        wait 6
        screenshot first.png
        wait 10
        quit
        """;

    private const string SecondScript = """
        expect-scene LoginSplash 30
        click LoginCanvas/GuestButton
        expect-scene MenuScene 60
        expect-active InvitationDialog/Panel/AcceptButton 150
        wait 1
        screenshot invitation.png
        click InvitationDialog/Panel/AcceptButton
        expect-scene GameScene 120
        wait 6
        screenshot second.png
        quit
        """;

    // The guest of a profile: its device id in the profile's preferences, its account made and named beforehand.
    private static async Task<string> GuestAsync(BackendClient client, string root, string profile, string name)
    {
        var deviceId = Guid.NewGuid().ToString("D");
        var folder = Directory.CreateDirectory(Path.Combine(root, "data", "dicewyn", profile)).FullName;
        await File.WriteAllTextAsync(Path.Combine(folder, "prefs.json"),
            JsonSerializer.Serialize(new { version = 1, entries = new Dictionary<string, object> { ["unique_identifier"] = new { @string = deviceId }, ["Coins"] = new { @int = 5000 } } }));
        var id = await CallAsync<LoginResult>((ok, err) => client.LoginWithCustomId(new LoginWithCustomIdRequest(deviceId, CreateAccount: true), ok, err));
        await CallAsync((ok, err) => client.UpdateUserData(new UpdateUserDataRequest(
            new Dictionary<string, string>(StringComparer.Ordinal) { ["PlayerName"] = name, ["AvatarIndex"] = "5" }, UserDataPermission.Public), ok, err));
        return id.PlayerId;
    }

    private static async Task<T> CallAsync<T>(Action<Action<T>, Action<BackendError>> request)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        request(r => done.TrySetResult(r), e => done.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private static Task CallAsync(Action<Action, Action<BackendError>> request) => CallAsync<bool>((ok, err) => request(() => ok(true), err));

    [RequiresToolFact("Xvfb")]
    public async Task The_first_sees_its_friend_online_challenges_it_and_both_reach_the_match()
    {
        using var work = new TempDirectory("dicewyn-friends-windows");
        using var display = XvfbDisplay.Start(2560, 1080);
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--address-burst", "1000"]);
        string firstId, secondId;
        using (var first = new BackendClient(new BackendClientOptions(new Uri(server.Url)), new InlineMainThread()))
        using (var second = new BackendClient(new BackendClientOptions(new Uri(server.Url)), new InlineMainThread()))
        {
            firstId = await GuestAsync(first, work.Path, "first", "Annabel");
            secondId = await GuestAsync(second, work.Path, "second", "Bartholomew Quill");
            await CallAsync((ok, err) => first.AddFriend(new AddFriendRequest(secondId), ok, err));
            await CallAsync((ok, err) => second.AddFriend(new AddFriendRequest(firstId), ok, err));
        }

        using var firstCopy = DesktopCopies.Launch(work.Path, "first", FirstScript(secondId), server.Url, display.Name);
        using var secondCopy = DesktopCopies.Launch(work.Path, "second", SecondScript, server.Url, display.Name);
        var firstExit = await DesktopCopies.WaitAsync(firstCopy, Limit);
        var secondExit = await DesktopCopies.WaitAsync(secondCopy, Limit);

        var details = DesktopCopies.Details(firstCopy, secondCopy);
        Assert.True(firstExit == 0 && secondExit == 0, details);
        var seats = DesktopCopies.AssertSameSeats(firstCopy, secondCopy);
        Assert.Contains(firstId, seats, StringComparison.Ordinal);
        Assert.Contains(secondId, seats, StringComparison.Ordinal);
        DesktopCopies.AssertShots(
        [
            Path.Combine(work.Path, "first", "friends.png"), Path.Combine(work.Path, "first", "waiting.png"),
            Path.Combine(work.Path, "first", "first.png"), Path.Combine(work.Path, "second", "invitation.png"),
            Path.Combine(work.Path, "second", "second.png"),
        ], details, "friends-");
    }
}
