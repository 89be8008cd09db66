/*
 * Covers changing the player's name, from the bare rule to the dialog. The table runs typed texts
 * through RenameRule.Check, which returns a verdict together with the trimmed name. The remaining
 * tests type into the dialog and follow the three outcomes: an accepted name reaches the header,
 * the manager, the preferences and the backend; a refused one leaves the dialog open; and the
 * cheat phrase adds coins without renaming.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class RenameTests
{
    /// <summary>
    /// Outer spaces are trimmed before judging, so three spaces count as an empty name, and the
    /// trimmed text is returned with refusals too. The limit is 20 characters as the reader sees
    /// them, not UTF-16 units: 20 emoji take 40 units and pass, 21 are too long. Zero-width and
    /// line separator characters are refused along with real control characters.
    /// </summary>
    public static TheoryData<string, RenameVerdict, string> Names => new()
    {
        { "Marigold", RenameVerdict.Accepted, "Marigold" },
        { "  Marigold  ", RenameVerdict.Accepted, "Marigold" },
        { "A", RenameVerdict.Accepted, "A" },
        { "abcdefghijklmnopqrst", RenameVerdict.Accepted, "abcdefghijklmnopqrst" },
        { "abcdefghijklmnopqrstu", RenameVerdict.TooLong, "abcdefghijklmnopqrstu" },
        { "Zoë ☺ Ångström", RenameVerdict.Accepted, "Zoë ☺ Ångström" },
        { string.Concat(Enumerable.Repeat("😀", 20)), RenameVerdict.Accepted, string.Concat(Enumerable.Repeat("😀", 20)) },
        { string.Concat(Enumerable.Repeat("😀", 21)), RenameVerdict.TooLong, string.Concat(Enumerable.Repeat("😀", 21)) },
        { "", RenameVerdict.TooShort, "" },
        { "   ", RenameVerdict.TooShort, "" },
        { "Tab\tName", RenameVerdict.ControlCharacter, "Tab\tName" },
        { "Bell\u0007", RenameVerdict.ControlCharacter, "Bell\u0007" },
        { "Zero\u200Bwidth", RenameVerdict.ControlCharacter, "Zero\u200Bwidth" },
        { "Line\u2028break", RenameVerdict.ControlCharacter, "Line\u2028break" },
        { StaticStrings.addCoinsHackString, RenameVerdict.CheatPhrase, StaticStrings.addCoinsHackString },
        { " " + StaticStrings.addCoinsHackString + " ", RenameVerdict.CheatPhrase, StaticStrings.addCoinsHackString },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Rename_rules(string typed, RenameVerdict verdict, string name)
    {
        Assert.Equal((verdict, name), RenameRule.Check(typed));
    }

    [Fact]
    public void The_cheat_phrase_is_a_build_setting_of_the_documented_form()
    {
        // The phrase is word characters, one colon and word characters again. At 14 characters it
        // fits within the 20 allowed, so the length rule would not stop it and it needs a verdict
        // of its own.
        Assert.Matches(@"^\w+:\w+$", StaticStrings.addCoinsHackString);
        Assert.Equal(14, StaticStrings.addCoinsHackString.Length);
    }

    [Fact]
    public void A_name_is_sent_to_the_server_then_shown_and_kept()
    {
        var backend = new FakeBackend();
        using var menu = MenuHost.Start(backend: backend);
        menu.Click("MenuCanvas/Main/ProfileButton");
        menu.Click("PlayerInfoWindow/Panel/RenameButton");
        Assert.True(menu.Active("ChangeNameDialog"));
        // The field must have focus as soon as the dialog opens, so the player can type without
        // clicking it first.
        Assert.True(menu.Get(() => menu.Host.Client.Get<Engine.UI.InputField>("ChangeNameDialog/Panel/NameInput").isFocused));
        // The old name is selected, so typing replaces it.
        menu.Host.Type("ChangeNameDialog/Panel/NameInput", "  Marigold ");
        // Enter submits the dialog here, whereas the tests below use the Save button.
        menu.Key("Enter");

        Assert.False(menu.Active("ChangeNameDialog"));
        Assert.Equal("Marigold", menu.Text("MenuCanvas/Header/PlayerName"));
        Assert.Equal("Marigold", menu.Manager.nameMy);
        Assert.Equal("Marigold", menu.Get(() => PlayerPrefs.GetString("GuestPlayerName", "")));
        // One submission must send exactly one display name, and the player data written must
        // carry the trimmed name as well.
        Assert.Single(backend.DisplayNames);
        Assert.Contains(backend.Writes, w => w.TryGetValue("PlayerName", out var n) && n == "Marigold");
    }

    [Fact]
    public void A_refused_name_keeps_the_dialog_open_with_the_reason_and_the_old_name()
    {
        using var menu = MenuHost.Start();
        var before = menu.Manager.nameMy;
        // Opens the dialog directly, without passing through the profile window.
        menu.Do(() => menu.Menu.showChangeDialog());
        menu.Host.Type("ChangeNameDialog/Panel/NameInput", "   ");
        menu.Click("ChangeNameDialog/Panel/SaveButton");
        Assert.True(menu.Active("ChangeNameDialog/Panel/TooShortText"));
        Assert.Equal("The name is too short", menu.Text("ChangeNameDialog/Panel/TooShortText"));
        Assert.Equal(before, menu.Manager.nameMy);
        // Escape has to close the dialog even after a refusal, with the old name still in place.
        menu.Key("Escape");
        Assert.False(menu.Active("ChangeNameDialog"));
    }

    [Fact]
    public void The_cheat_phrase_adds_a_million_coins_and_keeps_the_name()
    {
        using var menu = MenuHost.Start(coins: 100);
        var before = menu.Manager.nameMy;
        menu.Do(() => menu.Menu.showChangeDialog());
        menu.Host.Type("ChangeNameDialog/Panel/NameInput", StaticStrings.addCoinsHackString);
        menu.Click("ChangeNameDialog/Panel/SaveButton");
        Assert.False(menu.Active("ChangeNameDialog"));
        // The starting 100 coins plus 1,000,000.
        Assert.Equal(1_000_100, menu.Get(Dicewyn.Game.Account.MyPlayerData.GetCoins));
        Assert.Equal(before, menu.Manager.nameMy);
    }
}
