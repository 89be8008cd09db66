using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Menu;

/// <summary>Hands a text to the device's share sheet and shows its answer on a toast for a few seconds.</summary>
public static class ShareWithToast
{
    public const float ToastSeconds = 4f;

    public static void Share(string text, string subject, bool withScreenshot, Text? toast)
    {
        if (PlatformPlugins.Current.ShareSheet is not { } sheet)
        {
            Log.Info("No share sheet on this device");
            return;
        }
        sheet.Share(text, subject, withScreenshot, shown =>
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
