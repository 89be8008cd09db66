/*
 * Shows one phrase pack and sells it. fillData must run first: it sets the index and price that
 * the buy methods and Owned read, then binds the button to buyChat. A purchase goes through
 * ShopPurchase.Buy, whose callback records the index in the player's data, and the button is
 * switched to owned only when Buy returns true.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>One phrase pack of the shop: its name, six sample bubbles, the price and the buy button.</summary>
public sealed class ChatShopController : Behaviour
{
    public Text? priceText, chatName, buttonText;
    public Button? button;
    public GameObject[] bubbles = [];
    public int price, index;

    public void fillData(int i)
    {
        index = i;
        price = StaticStrings.chatPrices[i];
        SetText(priceText, ShopPurchase.PriceText(price));
        SetText(chatName, StaticStrings.chatNames[i]);
        var phrases = StaticStrings.chatMessagesExtended[i];
        for (var j = 0; j < bubbles.Length; j++)
        {
            // With six bubbles and four phrases, bubbles 0 to 3 are filled and 4 and 5 hidden;
            // phrases beyond the last bubble are left out.
            var shown = j < phrases.Count;
            if (shown && bubbles[j].transform.childCount > 0)
            {
                SetText(bubbles[j].transform.GetChild(0).gameObject.GetComponent<Text>(), phrases[j]);
            }
            bubbles[j].SetActive(shown);
        }
        ShopPurchase.Bind(button, buyChat);
        if (Owned)
        {
            ShopPurchase.ShowOwned(button, buttonText);
        }
    }

    public void buyChat()
    {
        if (ShopPurchase.Buy(price, Owned, record => record.updateBoughtChats(index)))
        {
            ShopPurchase.ShowOwned(button, buttonText);
        }
    }

    /// <summary>Buys emoji shop item <see cref="index"/> at this item's price.</summary>
    public void buyEmoji()
    {
        // Owned asks about phrase packs, so the emoji list is checked here with the same index.
        var owned = MyPlayerData.Owns(GameManager.Instance.myPlayerData.GetEmoji(), index);
        if (ShopPurchase.Buy(price, owned, record => record.UpdateBoughtEmojis(index)))
        {
            ShopPurchase.ShowOwned(button, buttonText);
        }
    }

    private bool Owned => MyPlayerData.Owns(GameManager.Instance.myPlayerData.GetChats(), index);

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
