using Dicewyn.EndToEnd.Tests.Support;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Xunit;

namespace Dicewyn.EndToEnd.Tests.EndToEnd;

[Collection(GameServerCollection.Name)]
public sealed class ProfileEditorTests(GameServer server)
{
    private const string Editor = "EditProfileWindow/Panel/";

    [Fact]
    public async Task A_saved_nickname_and_avatar_go_to_the_record_and_the_opponent_of_the_next_match_sees_them()
    {
        using var players = new Players(server);
        var a = players.Guest();
        var b = players.Guest();
        a.Click("MenuCanvas/Main/ProfileButton");
        players.Wait(() => a.IsActive("PlayerInfoWindow/Panel/EditProfileButton"), 10, "the profile window");
        a.Click("PlayerInfoWindow/Panel/EditProfileButton");
        players.Wait(() => a.IsActive(Editor + "Avatars/Avatar15"), 10, "the profile editor with the 16 avatars");
        // A guest has no social picture: only the built-in avatars are offered.
        Assert.False(a.IsActive(Editor + "Avatars/AvatarSocial"));
        Assert.Equal(a.DisplayName, a.InputOf(Editor + "NicknameInput"));

        foreach (var (typed, notice) in new[] { ("   ", "The name is too short"), (new string('x', 21), "At most 20 characters"), ("Zed\u0007", "The name holds characters that cannot be shown") })
        {
            SetNickname(a, typed);
            a.Click(Editor + "SaveButton");
            Assert.Equal(notice, a.TextOf(Editor + "NicknameNotice"));
            Assert.True(a.IsActive(Editor + "SaveButton"), "a refused name keeps the editor open");
        }
        SetNickname(a, "  Zed the Bold  ");
        a.Click(Editor + "Avatars/Avatar5");
        a.Click(Editor + "SaveButton");
        players.Wait(() => !a.IsActive("EditProfileWindow"), 10, "the editor to close");
        Assert.Equal("Zed the Bold", a.TextOf("MenuCanvas/Header/PlayerName"));
        Assert.Equal("avatar:5", a.Read(() => a.Client.Find("MenuCanvas/Header/PlayerAvatar")!.GetComponent<Image>()!.sprite));

        using var reader = await RecordReader.SignInAsync(server);
        var record = await reader.ReadWhenAsync(a.PlayFabId, r => r.GetValueOrDefault("PlayerName") == "Zed the Bold", players.Group);
        Assert.Equal("Zed the Bold", record["PlayerName"]);
        Assert.Equal("5", record["AvatarIndex"]);

        a.Search(MyGameMode.Quick, 2, 1000);
        players.Wait(() => a.InRoom, 30, "a room");
        b.Search(MyGameMode.Quick, 2, 1000);
        players.Wait(() => b.OpponentNames[0] == "Zed the Bold" && b.Read(() => b.Manager.opponentsAvatars[0]) == "avatar:5", 30, "the opponent's new name and avatar");
        players.Wait(() => a.Scene == "GameScene" && b.Scene == "GameScene", 10, "both in the match");
        a.LeaveMatch();
        b.LeaveMatch();
    }

    // Set as a paste would: the field's typing takes no control characters, a pasted text may hold them.
    private static void SetNickname(Sim.Online.OnlineClient client, string text) =>
        client.Do(() => client.Client.Find(Editor + "NicknameInput")!.GetComponent<InputField>()!.text = text);
}
