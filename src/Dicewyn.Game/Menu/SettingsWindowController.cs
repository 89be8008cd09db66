using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The settings window's switches. The first five store 1 under their key when switched off and 0
/// when switched on, at once; sound changes the volume and notifications off cancels the pending
/// reminder. Colour-blind play and showing computer players are off until chosen, so they store 1 when
/// on; the next match shows them.
/// </summary>
public sealed class SettingsWindowController : Behaviour
{
    /// <summary>The notification the switch cancels: the fortune wheel's free-spin reminder.</summary>
    public const int ReminderId = 1;

    public Toggle? Sounds, Vibrations, Notifications, FriendsRequests, PrivateRoomRequests, ColourBlind, AllowWatching, ShowComputerPlayers;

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
        Bind(ColourBlind, StaticStrings.ColourBlindKey, null, storedWhenOn: 1);
        Bind(AllowWatching, StaticStrings.WatchingKey, TellServerAboutWatching);
        Bind(ShowComputerPlayers, ComputerPlayers.Key, null, storedWhenOn: 1);
    }

    // The server refuses spectators of this player's matches on the record's word, so the switch goes there too.
    private static void TellServerAboutWatching(bool on) =>
        GameManager.Instance.backendService?.UpdateUserData(
            new UpdateUserDataRequest(new Dictionary<string, string>(StringComparer.Ordinal) { [StaticStrings.AllowWatchingRecordKey] = on ? "1" : "0" }, UserDataPermission.Private),
            () => Log.Info("Allow watching: " + (on ? "on" : "off")),
            error => Log.Info("Data updated error " + error.Message));

    private static void Bind(Toggle? toggle, string key, Action<bool>? effect, int storedWhenOn = 0)
    {
        if (toggle is null)
        {
            return;
        }
        toggle.SetIsOnWithoutNotify(PlayerPrefs.GetInt(key, 0) == storedWhenOn);
        toggle.onValueChanged.RemoveAllListeners();
        toggle.onValueChanged.AddListener(on =>
        {
            PlayerPrefs.SetInt(key, on ? storedWhenOn : 1 - storedWhenOn);
            PlayerPrefs.Save();
            effect?.Invoke(on);
        });
    }
}
