using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The finish window's share button and the notice that says where the picture went.</summary>
public static class MenuSceneShare
{
    public static void AddTo(GameObject finishPanel, GameGUIController gui)
    {
        // The top corners are the window's free places: Share on the left, Post on the right.
        var share = Button(finishPanel, "ShareButton", "Share", new Vector2(0f, 0f), new Vector2(20, 22), new Vector2(130, 56), gui.ShareScreenShot, SecondaryColor);
        // Only where the device can share: never a button that does nothing.
        share.gameObject.SetActive(PlatformPlugins.Current.ShareSheet is not null);
        var post = Button(finishPanel, "FacebookShareButton", "Post", new Vector2(1f, 0f), new Vector2(-20, 22), new Vector2(130, 56), gui.FacebookShare);
        post.gameObject.SetActive(GameGUIController.CanShareOnSocialNetwork);
        var toast = Label(finishPanel, "ShareNotice", "", new Vector2(0.5f, 1f), new Vector2(0, 10), new Vector2(580, 60), 20);
        toast.gameObject.AddComponent<ToastTimer>();
        toast.gameObject.SetActive(false);
        gui.shareToast = toast;
    }
}
