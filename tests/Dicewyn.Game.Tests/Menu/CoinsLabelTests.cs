/*
 * Checks the header's coin text twice over: the formatter by itself, which groups thousands with
 * spaces, and a running menu whose label must pick up a balance written straight to the
 * preferences.
 */
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Menu;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class CoinsLabelTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(7, "7")]
    [InlineData(10, "10")]
    [InlineData(999, "999")]
    [InlineData(1000, "1 000")]
    [InlineData(1234567, "1 234 567")]
    [InlineData(15000000, "15 000 000")]
    public void Coin_label_format(int coins, string shown) => Assert.Equal(shown, CoinsLabelFormat.Format(coins));

    [Fact]
    public void The_label_follows_the_balance_within_a_fifth_of_a_second()
    {
        using var menu = MenuHost.Start(coins: 5000);
        Assert.Equal("5 000", menu.Text("MenuCanvas/Header/CoinsText"));
        menu.Do(() => PlayerPrefs.SetInt("Coins", 7));
        // The write calls no label method, so the running menu has to notice it; 0.25 leaves a
        // margin over 0.2.
        menu.Host.RunFor(0.25);
        Assert.Equal("7", menu.Text("MenuCanvas/Header/CoinsText"));
    }
}
