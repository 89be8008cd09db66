using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Menu;

/// <summary>Shares a picture of the screen with the score text and the store link, and shows where it went.</summary>
public static class ScreenShotShare
{
    public const float ToastSeconds = 4f;

    /// <summary>The shared text: the score line, a space and the store link.</summary>
    public static string Text => StaticStrings.ShareScreenShotText + " " + StaticStrings.StoreLink;

    /// <summary>Opens the share sheet; <paramref name="toast"/> shows its answer for a few seconds.</summary>
    public static void Share(Text? toast)
    {
        if (PlatformPlugins.Current.ShareSheet is not { } sheet)
        {
            Log.Info("No share sheet on this device");
            return;
        }
        sheet.Share(Text, StaticStrings.facebookShareLinkTitle, withScreenshot: true, shown =>
        {
            if (shown is null || toast is null || toast.IsDestroyed)
            {
                return;
            }
            toast.text = shown;
            toast.gameObject.SetActive(true);
            toast.GetComponent<ToastTimer>()?.Restart(ToastSeconds);
        });
    }
}
