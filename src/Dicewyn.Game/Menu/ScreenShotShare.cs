using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>Shares a picture of the screen with the score text and the store link, and shows where it went.</summary>
public static class ScreenShotShare
{
    public const float ToastSeconds = ShareWithToast.ToastSeconds;

    /// <summary>The shared text: the score line, a space and the store link.</summary>
    public static string Text => StaticStrings.ShareScreenShotText + " " + StaticStrings.StoreLink;

    /// <summary>Opens the share sheet; <paramref name="toast"/> shows its answer for a few seconds.</summary>
    public static void Share(Text? toast) =>
        ShareWithToast.Share(Text, StaticStrings.facebookShareLinkTitle, withScreenshot: true, toast);
}
