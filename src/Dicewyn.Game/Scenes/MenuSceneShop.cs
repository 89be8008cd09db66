/*
 * Builds the shop window: a coin counter, three tabs and one page for each tab. Tabs and pages are
 * parallel arrays in ChangeStoreTabsColor, in the order of TabNames, and Build fills the pages by
 * that same index. The emoji and phrase pages do not hold goods yet; each gets a hidden card made
 * by Card and a list component that is given this card as its template. The coins page has ready
 * buttons that lead to the wheel and to a rewarded video.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The shop window: tabs for free coins, emoji packs and phrase packs.</summary>
internal static class MenuSceneShop
{
    /// <summary>
    /// TabCaptions and the page calls in Build follow this order. Each name must contain "Tab",
    /// which is replaced to name the page: "CoinsTab" gives "CoinsPage".
    /// </summary>
    public static readonly string[] TabNames = ["CoinsTab", "EmojiTab", "PhrasesTab"];
    private static readonly string[] TabCaptions = ["Free coins", "Emoji", "Phrases"];
    private static readonly Color BubbleText = Color.FromBytes(40, 34, 70);

    public static GameObject Build(InitMenuScript menu)
    {
        var (layer, panel, _) = Window("ShopWindow", "Shop", new Vector2(1120, 680));
        // Switched off before the components are added, so they do not wake until the window opens
        // with its tabs and pages filled in.
        layer.SetActive(false);
        Panel(panel, "CoinIcon", Center, new Vector2(330, -300), new Vector2(44, 44), Color.white, "coin");
        menu.coinsTextShop = Label(panel, "CoinsText", "", Center, new Vector2(430, -300), new Vector2(160, 50), 30);
        menu.coinsTextShop.alignment = TextAnchor.MiddleLeft;
        menu.coinsTextShop.gameObject.AddComponent<UpdateCoinsFrameValue>();

        var tabs = panel.AddComponent<ChangeStoreTabsColor>();
        tabs.tabs = new GameObject[TabNames.Length];
        tabs.pages = new GameObject?[TabNames.Length];
        for (var i = 0; i < TabNames.Length; i++)
        {
            // A copy for the lambda, as the loop variable is shared and would be 3 for each tab by
            // the time of a click.
            var index = i;
            var tab = Button(panel, TabNames[i], TabCaptions[i], Center, new Vector2(-260 + i * 260, -235), new Vector2(240, 60), () => tabs.SetSelectectedTab(index), SecondaryColor);
            tabs.tabs[i] = tab.gameObject;
            var page = panel.AddChild(TabNames[i].Replace("Tab", "Page", StringComparison.Ordinal));
            page.transform.Place(Center, new Vector2(0, 60), new Vector2(1080, 500));
            tabs.pages[i] = page;
        }
        BuildCoinsPage(tabs.pages[0]!, menu);
        BuildEmojiPage(tabs.pages[1]!);
        BuildPhrasesPage(tabs.pages[2]!);
        FinishWindow(layer);
        return layer;
    }

    /// <summary>
    /// The video button's caption and visibility are settled once, when the page is built.
    /// </summary>
    private static void BuildCoinsPage(GameObject page, InitMenuScript menu)
    {
        Label(page, "Hint", "Coins pay for the packs, the stakes of matches and paid wheel spins.", Center, new Vector2(0, -170), new Vector2(1000, 40), 26);
        Button(page, "WheelButton", "Fortune wheel", Center, new Vector2(0, -60), new Vector2(380, 72), () =>
        {
            // Two steps up from the page is the window's layer: page, panel, layer. Nesting the
            // page deeper would hide the wrong object. The shop closes first, so the wheel does
            // not open on top of it.
            WindowTransitionController.Hide(page.transform.parent!.parent!.gameObject);
            menu.ShowFortuneWheel();
        });
        var video = Button(page, "VideoButton", "Watch a video  +" + Core.StaticStrings.rewardForVideoAd.ToString(CultureInfo.InvariantCulture), Center, new Vector2(0, 40),
            new Vector2(380, 72), menu.ShowRewardedAd, SecondaryColor);
        video.gameObject.SetActive(MenuEntries.RewardedVideo && InitMenuScript.HasAds);
    }

    /// <summary>
    /// The frame common to both kinds of goods, leaving the middle free for the contents. Title,
    /// price and buy button come back as out values for the caller to hand to its own controller;
    /// the button has no action until then. The position is zero because the list places the cards.
    /// </summary>
    private static GameObject Card(GameObject page, string name, out Text title, out Text price, out Button buy)
    {
        var card = Panel(page, name, Center, Vector2.Zero, new Vector2(330, 228), new Color(1f, 1f, 1f, 0.12f));
        title = Label(card, "Name", "", Center, new Vector2(0, -90), new Vector2(300, 40), 28);
        title.bold = true;
        Panel(card, "CoinIcon", Center, new Vector2(-140, 85), new Vector2(34, 34), Color.white, "coin");
        price = Label(card, "PriceText", "", Center, new Vector2(-60, 85), new Vector2(130, 40), 26);
        price.alignment = TextAnchor.MiddleLeft;
        buy = Button(card, "BuyButton", "Buy", Center, new Vector2(85, 85), new Vector2(140, 50), () => { });
        return card;
    }

    private static void BuildPhrasesPage(GameObject page)
    {
        var template = Card(page, "ChatItemTemplate", out var title, out var price, out var buy);
        var item = template.AddComponent<ChatShopController>();
        item.chatName = title;
        item.priceText = price;
        item.button = buy;
        item.buttonText = buy.gameObject.Find("Text")!.GetComponent<Text>();
        item.bubbles = new GameObject[6];
        for (var j = 0; j < 6; j++)
        {
            // Two columns and three rows: j % 2 picks the column and the whole-number j / 2 the
            // row. Bubble 5 lands at (-80 + 160, -45 + 80) = (80, 35) and ends at 52, just above
            // the buy button's top at 60, so a fourth row would not fit.
            var bubble = Panel(template, "Bubble" + j.ToString(CultureInfo.InvariantCulture), Center, new Vector2(-80 + j % 2 * 160, -45 + j / 2 * 40), new Vector2(152, 34), Color.white, "panel");
            Label(bubble, "Text", "", Center, Vector2.Zero, new Vector2(146, 34), 17, BubbleText);
            item.bubbles[j] = bubble;
        }
        template.SetActive(false);
        var list = page.AddComponent<AddChatBubbles>();
        list.template = template;
        list.parent = page;
        // Centre of the first card, measured from the page's centre: 330 by 228 around it reaches
        // -510 and -239, inside the page's edges at -540 and -250.
        list.grid.origin = new Vector2(-345, -125);
    }

    /// <summary>
    /// Works with two templates: the card for a pack, and inside it a small picture for a single
    /// emoji. Both are hidden, and the card's controller gets the inner one with the box and grid
    /// to place its copies in.
    /// </summary>
    private static void BuildEmojiPage(GameObject page)
    {
        var template = Card(page, "EmojiItemTemplate", out var title, out var price, out var buy);
        var item = template.AddComponent<EmojiShopController>();
        item.chatName = title;
        item.priceText = price;
        item.button = buy;
        item.buttonText = buy.gameObject.Find("Text")!.GetComponent<Text>();
        var pictures = template.AddChild("Emoji");
        pictures.transform.Place(Center, new Vector2(0, -10), new Vector2(300, 100));
        item.parent = pictures;
        // Puts the first 44 wide picture's edges at -147 and -47, just inside the 300 by 100 box.
        item.emojiGrid.origin = new Vector2(-125, -25);
        var prefab = Panel(template, "EmojiTemplate", Center, Vector2.Zero, new Vector2(44, 44), Color.white);
        prefab.GetComponent<Image>()!.raycastTarget = false;
        prefab.SetActive(false);
        item.emojiPrefab = prefab;
        template.SetActive(false);
        var list = page.AddComponent<AddEmojiBubbles>();
        list.template = template;
        list.parent = page;
        list.grid.origin = new Vector2(-345, -125);
    }
}
