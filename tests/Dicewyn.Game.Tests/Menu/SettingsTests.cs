/*
 * Checks that the settings switches are stored, restored and obeyed. A stored 1 means off and 0 or
 * a missing key means on, so a fresh player has everything switched on. The tests flip switches in
 * the settings window, or write the preference directly, and then look at the effect: the stored
 * number, the audio volume, the recorded plugin calls or the vibration count. Reloading a scene
 * shows whether its scripts read the stored value again.
 */
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Tests.Match;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class SettingsTests
{
    /// <summary>
    /// Pairs the switch's object name in the settings panel with the preference key it writes.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "Sounds", StaticStrings.SoundsKey },
        { "Vibrations", StaticStrings.VibrationsKey },
        { "Notifications", StaticStrings.NotificationsKey },
        { "FriendsRequests", StaticStrings.FriendsRequestesKey },
        { "PrivateRoomRequests", StaticStrings.PrivateRoomKey },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_stores_1_when_off_and_0_when_on_at_once_and_opens_as_stored(string name, string key)
    {
        using var menu = MenuHost.Start();
        var path = "SettingsWindow/Panel/" + name + "/Switch";
        menu.Click("MenuCanvas/Main/SettingsButton");
        Assert.True(menu.Get(() => menu.Host.Client.Get<Engine.UI.Toggle>(path).isOn));
        // The switch shows on without a stored value, and merely opening the window must not write
        // one.
        Assert.False(menu.Get(() => PlayerPrefs.HasKey(key)));

        menu.Click(path);
        // The fallback given to GetInt is the opposite of the expected value, here and after the
        // next click, so a key that was never written fails the check.
        Assert.Equal(1, menu.Get(() => PlayerPrefs.GetInt(key, 0)));
        Assert.Equal("OFF", menu.Text(path + "/Text"));
        menu.Click(path);
        Assert.Equal(0, menu.Get(() => PlayerPrefs.GetInt(key, 1)));
        // The third click leaves the switch off, which differs from the default and so proves that
        // the next visit reads the stored value.
        menu.Click(path);

        // Another visit to the menu opens the window with the switch off.
        menu.Do(() => SceneManager.LoadScene("MenuScene"));
        menu.Host.RunFor(0.5);
        menu.Click("MenuCanvas/Main/SettingsButton");
        Assert.False(menu.Get(() => menu.Host.Client.Get<Engine.UI.Toggle>(path).isOn));
    }

    [Fact]
    public void Sound_off_mutes_the_menu_and_the_next_match_and_on_brings_it_back()
    {
        using var menu = MenuHost.Start();
        Assert.Equal(1f, menu.Audio.MasterVolume);
        menu.Click("MenuCanvas/Main/SettingsButton");
        menu.Click("SettingsWindow/Panel/Sounds/Switch");
        Assert.Equal(0f, menu.Audio.MasterVolume);
        menu.Key("Escape");

        menu.Click("MenuCanvas/Main/PlayOfflineButton");
        menu.Click("GameConfiguration/Panel/PlayButton");
        menu.Host.WaitFor(() => SceneManager.GetActiveScene().name == "GameScene", 10, "the match");
        menu.Host.RunFor(3);
        // Loading the match scene and playing for a while must not reset the volume, neither at
        // the output nor on the listener.
        Assert.Equal(0f, menu.Audio.MasterVolume);
        Assert.Equal(0f, menu.Get(() => Engine.Audio.AudioListener.volume));

        // A new start of the program reads the switch again before any sound plays.
        menu.Do(() => Engine.Audio.AudioListener.volume = 1f);
        menu.Do(() => SceneManager.LoadScene("LoginSplash"));
        menu.Host.RunFor(0.5);
        Assert.Equal(0f, menu.Audio.MasterVolume);

        // Writing 0 directly bypasses the switch, so the menu scene itself has to restore the
        // volume when it loads.
        menu.Do(() => PlayerPrefs.SetInt(StaticStrings.SoundsKey, 0));
        menu.Do(() => SceneManager.LoadScene("MenuScene"));
        menu.Host.RunFor(0.5);
        Assert.Equal(1f, menu.Audio.MasterVolume);
    }

    [Fact]
    public void Notifications_off_cancels_the_reminder_with_id_1_and_on_schedules_nothing()
    {
        using var menu = MenuHost.Start();
        menu.Click("MenuCanvas/Main/SettingsButton");
        menu.Click("SettingsWindow/Panel/Notifications/Switch");
        var call = Assert.Single(menu.Notifications.Calls);
        Assert.Equal("CancelPendingNotification", call.Method);
        // The plugin call recorded its argument as a boxed int, which is compared with the id 1.
        Assert.Equal([1], call.Args);
        Assert.Contains(menu.Get(() => menu.Host.World.Logger.RecentLines()), l => l.Text == "Clear notifications!");

        menu.Click("SettingsWindow/Panel/Notifications/Switch");
        // The count is still one, so switching back on made no plugin call.
        Assert.Single(menu.Notifications.Calls);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_vibration_switch_decides_whether_the_view_shakes_on_the_own_turn(int stored, bool shakes)
    {
        // The preference is written in the prepare callback handed to the match's start, and the
        // test then looks only at whether any vibration was counted.
        using var match = MatchHost.Start(MyGameMode.Classic, 2, prepare: _ => PlayerPrefs.SetInt(StaticStrings.VibrationsKey, stored));
        match.Settle(1);
        Assert.Equal(shakes, match.Get(() => Handheld.vibrationCount) > 0);
    }
}
