using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The settings window's five switches. Each stores 1 under its key when switched off and 0 when
/// switched on, at once; sound changes the volume and notifications off cancels the pending reminder.
/// </summary>
public sealed class SettingsWindowController : Behaviour
{
    /// <summary>The notification the switch cancels: the fortune wheel's free-spin reminder.</summary>
    public const int ReminderId = 1;

    public Toggle? Sounds, Vibrations, Notifications, FriendsRequests, PrivateRoomRequests;

    protected override void Start()
    {
        Bind(Sounds, StaticStrings.SoundsKey, on => AudioListener.volume = on ? 1f : 0f);
        Bind(Notifications, StaticStrings.NotificationsKey, on =>
        {
            if (!on)
            {
                Log.Info("Clear notifications!");
                LocalNotification.CancelNotification(ReminderId);
            }
        });
        Bind(Vibrations, StaticStrings.VibrationsKey, null);
        Bind(FriendsRequests, StaticStrings.FriendsRequestesKey, null);
        Bind(PrivateRoomRequests, StaticStrings.PrivateRoomKey, null);
    }

    private static void Bind(Toggle? toggle, string key, Action<bool>? effect)
    {
        if (toggle is null)
        {
            return;
        }
        if (PlayerPrefs.GetInt(key, 0) == 1)
        {
            toggle.SetIsOnWithoutNotify(false);
        }
        toggle.onValueChanged.RemoveAllListeners();
        toggle.onValueChanged.AddListener(on =>
        {
            PlayerPrefs.SetInt(key, on ? 0 : 1);
            PlayerPrefs.Save();
            effect?.Invoke(on);
        });
    }
}
