using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// The social network's own login screen: the user name and password of the network's account. It
/// belongs to the network, not to the game, so it looks like neither of the game's dialogs.
/// </summary>
public static class SocialSignInDialog
{
    public const string ObjectName = "SocialSignInDialog";
    public const string NetworkName = "Dicewyn Social";
    private static readonly Color NetworkBlue = Color.FromBytes(59, 89, 152);

    /// <summary>Builds the closed dialog in the current scene and gives it to the manager.</summary>
    public static void Build(FacebookManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var layer = Layer(ObjectName, 70);
        var modal = layer.AddComponent<ModalDialog>();
        var panel = Panel(layer, "Panel", Center, Vector2.Zero, new Vector2(520, 500), Color.FromBytes(246, 247, 250));
        var bar = Panel(panel, "Bar", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(520, 76), NetworkBlue);
        Label(bar, "Title", NetworkName, Center, Vector2.Zero, new Vector2(480, 60), 34).bold = true;
        Label(panel, "Prompt", "Log in to continue to Dicewyn", Center, new Vector2(0, -130), new Vector2(460, 40), 24, DarkText);
        var userName = Input(panel, "UserNameInput", "User name", Center, new Vector2(0, -70), new Vector2(420, 56), limit: 64);
        var password = Input(panel, "PasswordInput", "Password", Center, new Vector2(0, -5), new Vector2(420, 56), InputType.Password, limit: 128);
        var notice = Label(panel, "Notice", "", Center, new Vector2(0, 50), new Vector2(480, 40), 22, Color.FromBytes(200, 40, 40));
        notice.gameObject.SetActive(false);
        modal.submitButton = Button(panel, "SignInButton", "Log in", Center, new Vector2(0, 115), new Vector2(420, 62), manager.SubmitSocialSignIn, SecondaryColor);
        modal.cancelButton = Button(panel, "CancelButton", "Cancel", Center, new Vector2(0, 185), new Vector2(420, 50), manager.CancelSocialSignIn, SecondaryColor);
        // Dimmer than the main button, as the network draws its second choice.
        modal.cancelButton.GetComponent<Image>()!.color = Color.FromBytes(175, 180, 190);
        Label(panel, "Permission", "Dicewyn will receive your name and profile picture.", Center, new Vector2(0, 228), new Vector2(480, 30), 18,
            Color.FromBytes(96, 100, 112));
        layer.SetActive(false);
        manager.socialSignInDialog = layer;
        manager.socialUserName = userName;
        manager.socialPassword = password;
        manager.socialSignInNotice = notice;
    }
}
