/*
 * Seeds a social network and two game accounts on a real server, then has two scripted desktop
 * windows go through sign-in, invitation and match start. Both scripts begin with the same sign-in
 * opening and are handed to DesktopCopies, which runs each copy in its own folder and checks its
 * exit code, output and pictures. The accounts must exist and be friends before the windows start,
 * because the first script names the second player's id. The helpers that prepare accounts turn
 * the backend client's callbacks into tasks; SpectatorWindowsTests uses them and the sign-in
 * opening too, so a change here reaches that test.
 */
using System.Net.Http.Json;
using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;
using Dicewyn.Launch;
using Dicewyn.Net.Backend;
using Dicewyn.Protocol.Backend;
using Dicewyn.Server.Social;
using Dicewyn.Testing;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.Window;

/// <summary>
/// Two copies of the desktop program signed in through the social network's login screen as two seeded users
/// who are friends there and in the game: the first sees the second online, challenges it, and both play.
/// </summary>
[Collection(DesktopCopiesCollection.Name)]
public sealed class FriendsWindowsTests
{
    /// <summary>
    /// Applies to each copy in turn, not to both together: the second wait starts only when the
    /// first copy has exited or been killed, so the two can last 480 seconds.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(240);

    // ann and bob are friends on the network and play; cy is ann's friend who does not play yet.
    private static readonly (string UserName, string Name)[] SocialUsers = [("ann", "Annabel Lee"), ("bob", "Bartholomew Quill"), ("cy", "Cy Young")];

    /// <summary>
    /// The name is quoted in the script because it contains a space, and it must equal the name
    /// SocialAccountAsync stored for this user, since the menu header is expected to show it. The
    /// text ends without a line break, so whatever is appended has to begin with one.
    /// </summary>
    private static string SignIn(string userName, string name) => $"""
        expect-scene LoginSplash 30
        expect-active LoginCanvas/FbLoginButton 30
        click LoginCanvas/FbLoginButton
        expect-active SocialSignInDialog/Panel/UserNameInput 10
        type SocialSignInDialog/Panel/UserNameInput {userName}
        type SocialSignInDialog/Panel/PasswordInput {SocialSeedFile.PasswordOf(userName)}
        click SocialSignInDialog/Panel/SignInButton
        expect-scene MenuScene 60
        expect-text MenuCanvas/Header/PlayerName "{name}" 30
        """;

    /// <summary>
    /// Takes the friend's game id, known only once the accounts exist, to find the row Friend_{id};
    /// cy has no game account, so that row goes by the network id. The blank first line keeps "wait
    /// 2" from running on into the last sign-in command. Once in the match this copy stays about 16
    /// seconds against the second's 6, which leaves the second time for its picture before its
    /// opponent quits.
    /// </summary>
    private static string FirstScript(string friend) => SignIn("ann", "Annabel Lee") + $"""

        wait 2
        click MenuCanvas/Main/ProfileButton
        expect-active PlayerInfoWindow/Panel/EditProfileButton 10
        click PlayerInfoWindow/Panel/EditProfileButton
        expect-active EditProfileWindow/Panel/Avatars/AvatarSocial 10
        wait 1
        screenshot profile-editor.png
        click EditProfileWindow/Panel/CloseButton
        wait 2
        click MenuCanvas/Main/FriendsButton
        expect-text FriendsWindow/Panel/List/Friend_{friend}/StatusText Online 90
        expect-active FriendsWindow/Panel/List/Invitable_{SocialSeed.IdOf("cy")}/InviteFriendButton 30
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

    /// <summary>
    /// The invitation may take up to 150 seconds, as the first copy visits its profile editor and
    /// waits to see this one online before it sends the challenge.
    /// </summary>
    private static readonly string SecondScript = SignIn("bob", "Bartholomew Quill") + """

        expect-active InvitationDialog/Panel/AcceptButton 150
        wait 1
        screenshot invitation.png
        click InvitationDialog/Panel/AcceptButton
        expect-scene GameScene 120
        wait 6
        screenshot second.png
        quit
        """;

    // The game befriends only from a match (an opponent's profile), so the two become friends the way that
    // request ends, through the backend, beforehand: each has signed in once with a token of the network,
    // which makes the account the window's sign-in finds again, and added the other.
    private static async Task<string> SocialAccountAsync(BackendClient client, string url, string userName, string name)
    {
        using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
        var response = await http.PostAsJsonAsync(BackendRoutes.SocialToken, new SocialTokenMessage(userName, SocialSeedFile.PasswordOf(userName)), BackendJson.Options);
        response.EnsureSuccessStatusCode();
        var token = (await response.Content.ReadFromJsonAsync<SocialTokenAnswer>(BackendJson.Options))!.AccessToken;
        var id = await CallAsync<LoginResult>((ok, err) => client.LoginWithSocialToken(new LoginWithSocialTokenRequest(token, CreateAccount: true), ok, err));
        // What a first sign-in of the game leaves in the record, named before the windows start, so the friend's
        // entry has its name whichever copy comes first.
        var record = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [MyPlayerData.PlayerName] = name,
            [MyPlayerData.AvatarIndexKey] = "fb",
            [MyPlayerData.CoinsKey] = StaticStrings.initCoinsCountFacebook.ToString(System.Globalization.CultureInfo.InvariantCulture),
            [MyPlayerData.TitleFirstLoginKey] = "1",
        };
        await CallAsync((ok, err) => client.UpdateUserData(new UpdateUserDataRequest(record, UserDataPermission.Public), ok, err));
        return id.PlayerId;
    }

    /// <summary>
    /// Bridges the client's pair of callbacks to one awaitable: success completes the task with the
    /// result, an error becomes an InvalidOperationException carrying the report. No answer within
    /// 30 seconds gives a TimeoutException, though the request itself is not cancelled.
    /// </summary>
    private static async Task<T> CallAsync<T>(Action<Action<T>, Action<BackendError>> request)
    {
        // Continuations run asynchronously so that the rest of the test does not run inside the
        // client's callback.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        request(r => done.TrySetResult(r), e => done.TrySetException(new InvalidOperationException(e.GenerateErrorReport())));
        return await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    /// <summary>
    /// For requests that succeed without a value: a dummy true serves as the result, so the same
    /// error and timeout handling applies.
    /// </summary>
    private static Task CallAsync(Action<Action, Action<BackendError>> request) => CallAsync<bool>((ok, err) => request(() => ok(true), err));

    [RequiresToolFact("Xvfb")]
    public async Task The_first_social_friend_sees_the_second_online_challenges_it_and_both_reach_the_match()
    {
        using var work = new TempDirectory("dicewyn-friends-windows");
        using var display = XvfbDisplay.Start(2560, 1080);
        // cy is seeded as ann's network friend but gets no game account below, which is why the
        // first script looks for an Invitable row.
        using var seed = new SocialSeedFile(SocialUsers, [("ann", "bob"), ("ann", "cy")]);
        await using var server = await ServerProcess.StartAsync(extraArguments: ["--address-burst", "1000", .. seed.ServerArguments]);
        string firstId, secondId;
        using (var first = new BackendClient(new BackendClientOptions(new Uri(server.Url)), new InlineMainThread()))
        using (var second = new BackendClient(new BackendClientOptions(new Uri(server.Url)), new InlineMainThread()))
        {
            // Both accounts come first, since each AddFriend below needs the other's id.
            firstId = await SocialAccountAsync(first, server.Url, "ann", "Annabel Lee");
            secondId = await SocialAccountAsync(second, server.Url, "bob", "Bartholomew Quill");
            await CallAsync((ok, err) => first.AddFriend(new AddFriendRequest(secondId), ok, err));
            await CallAsync((ok, err) => second.AddFriend(new AddFriendRequest(firstId), ok, err));
        }

        string[] social = ["--local-social-network", "on"];
        using var firstCopy = DesktopCopies.Launch(work.Path, "first", FirstScript(secondId), server.Url, display.Name, social);
        using var secondCopy = DesktopCopies.Launch(work.Path, "second", SecondScript, server.Url, display.Name, social);
        var firstExit = await DesktopCopies.WaitAsync(firstCopy, Limit);
        var secondExit = await DesktopCopies.WaitAsync(secondCopy, Limit);

        var details = DesktopCopies.Details(firstCopy, secondCopy);
        Assert.True(firstExit == 0 && secondExit == 0, details);
        var seats = DesktopCopies.AssertSameSeats(firstCopy, secondCopy);
        // Finding both prepared ids in the seats shows that the windows signed in to these
        // accounts rather than to new ones.
        Assert.Contains(firstId, seats, StringComparison.Ordinal);
        Assert.Contains(secondId, seats, StringComparison.Ordinal);
        // The prefix keeps pictures apart in a shared keep folder: first.png is kept here as
        // friends-first.png, and by the private room test as private-first.png.
        DesktopCopies.AssertShots(
        [
            Path.Combine(work.Path, "first", "profile-editor.png"), Path.Combine(work.Path, "first", "friends.png"),
            Path.Combine(work.Path, "first", "waiting.png"), Path.Combine(work.Path, "first", "first.png"),
            Path.Combine(work.Path, "second", "invitation.png"), Path.Combine(work.Path, "second", "second.png"),
        ], details, "friends-");
    }
}
