using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Online;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// "MenuScene" for now: the player's name, avatar and coins, a public online match (mode, two or four
/// players, stake) and the offline match, with the matchmaking screen above it.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>Builds the scene's objects.</summary>
    public static void Build(Scene scene)
    {
        var menu = Layer("MenuCanvas", 10);
        Panel(menu, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.white, "background:0");
        var controller = menu.AddComponent<MenuSceneController>();

        var header = Panel(menu, "Header", new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(1200, 110), Color.white, "panel-dark");
        var avatar = Panel(header, "PlayerAvatar", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(90, 90), Color.white, "avatar:0");
        controller.playerAvatar = avatar.GetComponent<Image>();
        controller.playerName = Label(header, "PlayerName", "", new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(600, 60), 34);
        controller.playerName.alignment = TextAnchor.MiddleLeft;
        Panel(header, "CoinIcon", new Vector2(1f, 0.5f), new Vector2(-260, 0), new Vector2(56, 56), Color.white, "coin");
        controller.coinsText = Label(header, "CoinsText", "0", new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(220, 60), 34);

        var online = Panel(menu, "OnlinePanel", Center, new Vector2(-300, 40), new Vector2(520, 440), Color.white, "panel-dark");
        Label(online, "Title", "Online match", Center, new Vector2(0, -175), new Vector2(480, 50), 34);
        controller.modeText = Label(online, "ModeText", "", Center, new Vector2(0, -100), new Vector2(260, 50), 30);
        Button(online, "ModePrev", "<", Center, new Vector2(-190, -100), new Vector2(60, 56), () => controller.ChangeMode(-1), SecondaryColor);
        Button(online, "ModeNext", ">", Center, new Vector2(190, -100), new Vector2(60, 56), () => controller.ChangeMode(1), SecondaryColor);
        controller.playersText = Label(online, "PlayersText", "", Center, new Vector2(0, -25), new Vector2(260, 50), 30);
        Button(online, "PlayersPrev", "<", Center, new Vector2(-190, -25), new Vector2(60, 56), controller.TogglePlayers, SecondaryColor);
        Button(online, "PlayersNext", ">", Center, new Vector2(190, -25), new Vector2(60, 56), controller.TogglePlayers, SecondaryColor);
        controller.stakeText = Label(online, "StakeText", "", Center, new Vector2(0, 50), new Vector2(260, 50), 30);
        Button(online, "StakePrev", "<", Center, new Vector2(-190, 50), new Vector2(60, 56), () => controller.ChangeStake(-1), SecondaryColor);
        Button(online, "StakeNext", ">", Center, new Vector2(190, 50), new Vector2(60, 56), () => controller.ChangeStake(1), SecondaryColor);
        Button(online, "PlayOnlineButton", "Find match", Center, new Vector2(0, 150), new Vector2(320, 70), controller.PlayOnline);

        var offline = Panel(menu, "OfflinePanel", Center, new Vector2(300, 40), new Vector2(520, 440), Color.white, "panel-dark");
        Label(offline, "Title", "Offline match", Center, new Vector2(0, -175), new Vector2(480, 50), 34);
        Label(offline, "Hint", "Against bots here, with the choices on the left", Center, new Vector2(0, -60), new Vector2(480, 50), 26);
        Button(offline, "PlayOfflineButton", "Play offline", Center, new Vector2(0, 150), new Vector2(320, 70), controller.PlayOffline);

        var dialog = Layer("NoCoinsDialog", 40);
        Panel(dialog, "Shade", Center, Vector2.Zero, new Vector2(4000, 4000), new Color(0, 0, 0, 0.55f));
        var dialogPanel = Panel(dialog, "Panel", Center, Vector2.Zero, new Vector2(520, 240), Color.white, "panel-dark");
        Label(dialogPanel, "Message", "You don't have enough coins for this stake", Center, new Vector2(0, -40), new Vector2(480, 80), 26);
        Button(dialogPanel, "OkButton", "OK", Center, new Vector2(0, 70), new Vector2(200, 60), () => dialog.SetActive(false));
        dialog.SetActive(false);
        controller.dialog = dialog;

        MatchmakingScreenBuilder.Build(controller);
    }
}
