/*
 * Tests buying phrase and emoji packs in the shop, and its tab colours. OpenShop starts the menu
 * with a backend, replaces the player's data with the given ownership strings and opens the
 * window; the tests then press buy buttons or call the purchase methods directly. Ownership is
 * kept as text in which each pack adds a semicolon and its quoted index, so packs 3 and then 1
 * give ;'3';'1'. Coins, that text and the button state must agree after each purchase.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class ShopTests
{
    private const string Page = "ShopWindow/Panel/";

    private static MenuHost OpenShop(int coins, string chats = "", string emoji = "", FakeBackend? backend = null)
    {
        var menu = MenuHost.Start(coins, backend ?? new FakeBackend());
        // Ownership is replaced before the shop button is clicked, so the window is built from
        // these strings.
        menu.Do(() => GameManager.Instance.myPlayerData = new MyPlayerData(new Dictionary<string, UserDataRecord>(StringComparer.Ordinal)
        {
            [MyPlayerData.ChatsKey] = new(chats, DateTime.UnixEpoch, UserDataPermission.Public),
            [MyPlayerData.EmojiKey] = new(emoji, DateTime.UnixEpoch, UserDataPermission.Public),
        }, own: false));
        menu.Click("MenuCanvas/Main/ShopButton");
        return menu;
    }

    /// <summary>
    /// Takes the components under one page whose own object is active, leaving out inactive
    /// entries. The list is completed inside the world scope, so callers can index it afterwards.
    /// </summary>
    private static List<T> Items<T>(MenuHost menu, string page) where T : Engine.Behaviour =>
        menu.Get(() => menu.Host.Client.Find(Page + page)!.GetComponentsInChildren<T>().Where(c => c.gameObject.activeSelf).ToList());

    /// <summary>
    /// The price is also the starting balance, so one purchase must end at exactly 0 coins.
    /// </summary>
    [Theory]
    [InlineData(1000, 0)]
    [InlineData(250000, 5)]
    public void A_phrase_pack_is_bought_once_for_its_price_and_recorded_in_the_ownership_string(int price, int pack)
    {
        var backend = new FakeBackend();
        using var menu = OpenShop(price, backend: backend);
        Assert.True(menu.Active(Page + "PhrasesPage"));
        var items = Items<ChatShopController>(menu, "PhrasesPage");
        Assert.Equal(StaticStrings.chatNames, items.Select(i => menu.Get(() => i.chatName!.text)));
        var item = items[pack];
        // Thousands are grouped with a space: 250000 becomes "250,000" in the invariant culture
        // and then "250 000".
        Assert.Equal(price.ToString("0,0", System.Globalization.CultureInfo.InvariantCulture).Replace(',', ' '), menu.Get(() => item.priceText!.text));
        Assert.Equal(StaticStrings.chatMessagesExtended[pack][5], menu.Get(() => item.bubbles[5].transform.GetChild(0).gameObject.GetComponent<Text>()!.text));

        menu.Do(() => item.button!.onClick.Invoke());
        // Calls the purchase again past the disabled button; the ownership string must still hold
        // a single entry.
        menu.Do(item.buyChat);
        Assert.Equal(0, menu.Get(MyPlayerData.GetCoins));
        Assert.Equal(";'" + pack + "'", menu.Get(() => menu.Manager.myPlayerData.GetChats()));
        Assert.Equal(";'" + pack + "'", backend.Records["me"][MyPlayerData.ChatsKey]);
        Assert.Equal("Owned", menu.Get(() => item.buttonText!.text));
        Assert.False(menu.Get(() => item.button!.interactable));
    }

    [Fact]
    public void Without_the_price_the_shared_dialog_opens_and_nothing_is_taken_or_recorded()
    {
        // One coin short of the first pack's price of 1000.
        using var menu = OpenShop(999);
        var item = Items<ChatShopController>(menu, "PhrasesPage")[0];
        menu.Do(() => item.button!.onClick.Invoke());
        menu.Host.RunFor(0.3);
        Assert.Equal(999, menu.Get(MyPlayerData.GetCoins));
        Assert.Equal("", menu.Get(() => menu.Manager.myPlayerData.GetChats()));
        Assert.True(menu.Active("SharedDialog"));
        Assert.Contains("1 000", menu.Text("SharedDialog/Panel/Message"));
        Assert.Equal("Buy", menu.Get(() => item.buttonText!.text));
    }

    [Fact]
    public void Owned_packs_show_owned_and_a_second_purchase_appends_after_the_first()
    {
        using var menu = OpenShop(20_000, chats: ";'3'", emoji: ";'1'");
        var phrases = Items<ChatShopController>(menu, "PhrasesPage");
        // Only index 3 is owned, so it alone cannot be pressed.
        Assert.Equal([true, true, true, false, true, true], phrases.Select(p => menu.Get(() => p.button!.interactable)));
        menu.Do(phrases[1].buyChat);
        Assert.Equal(";'3';'1'", menu.Get(() => menu.Manager.myPlayerData.GetChats()));
        // Pack 1 costs 5,000, taken from 20,000.
        Assert.Equal(15_000, menu.Get(MyPlayerData.GetCoins));

        menu.Click(Page + "EmojiTab");
        var packs = Items<EmojiShopController>(menu, "EmojiPage");
        Assert.Equal(5, packs.Count);
        Assert.Equal(StaticStrings.emojisPrices, packs.Select(p => p.price));
        Assert.Equal("Owned", menu.Get(() => packs[1].buttonText!.text));
        var pictures = menu.Get(() => packs[0].parent!.GetComponentsInChildren<Image>().Select(i => i.sprite).ToArray());
        // The first pack shows pictures 12 to 23; Range takes a start and a count, not an end.
        Assert.Equal(Enumerable.Range(12, 12).Select(g => "emoji:" + g), pictures);
        menu.Do(() => packs[0].button!.onClick.Invoke());
        // There are 14,000 coins left and the pack costs 1,000, so the balance would allow a
        // second purchase; ownership has to prevent it.
        menu.Do(packs[0].buyEmoji);
        Assert.Equal(";'1';'0'", menu.Get(() => menu.Manager.myPlayerData.GetEmoji()));
        Assert.Equal(14_000, menu.Get(MyPlayerData.GetCoins));
    }

    [Fact]
    public void The_tab_bar_opens_on_tab_2_and_colours_the_chosen_tab()
    {
        using var menu = OpenShop(0);
        var tabs = menu.Host.Client.Get<ChangeStoreTabsColor>("ShopWindow/Panel");
        // Reads the tint by position in the tabs array. White marks the chosen tab and cyan the
        // others: phrases is index 2 and coins is index 0, so clicking the coins tab swaps the two
        // colours.
        Color Tint(int i) => menu.Get(() => tabs.tabs[i].GetComponent<Image>()!.color);
        Assert.Equal(new Color(0f, 1f, 1f, 1f), Tint(0));
        Assert.Equal(Color.white, Tint(2));
        menu.Click(Page + "CoinsTab");
        Assert.Equal(Color.white, Tint(0));
        Assert.Equal(new Color(0f, 1f, 1f, 1f), Tint(2));
        Assert.True(menu.Active(Page + "CoinsPage"));
        Assert.False(menu.Active(Page + "PhrasesPage"));
    }
}
