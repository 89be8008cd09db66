/*
 * Fills one shop item with an emoji pack's pictures and sells it. fillData takes the pack size
 * from the StaticGameVariablesController when one is found, sets the index and price that buyEmoji
 * and Owned rely on, and binds the button. Buying records the index through the callback given to
 * ShopPurchase.Buy.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>One emoji pack of the shop: item i sells pack i + 1 and shows its pictures.</summary>
public sealed class EmojiShopController : Behaviour
{
    public Text? priceText, chatName, buttonText;
    public Button? button;
    public GameObject? parent, emojiPrefab;
    public string[] emojiSprites = [];
    public int emojiPerPack = 12, packsCount = 6;
    public int price, index;
    public ShopGrid emojiGrid = new() { columns = 6, cell = new System.Numerics.Vector2(50, 50) };

    public void fillData(int i)
    {
        if (GameObject.Find(StaticGameVariablesController.ObjectName)?.GetComponent<StaticGameVariablesController>() is { } holder)
        {
            emojiPerPack = holder.emojiPerPack;
            packsCount = holder.packsCount;
        }
        emojiSprites = StaticGameVariablesController.EmojiHandles();
        index = i;
        price = StaticStrings.emojisPrices[i];
        if (chatName is not null)
        {
            chatName.text = "Emoji pack " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (priceText is not null)
        {
            priceText.text = ShopPurchase.PriceText(price);
        }
        if (parent is not null && emojiPrefab is not null)
        {
            // Each call adds new pictures and removes none, so an item should be filled only once.
            for (var k = 0; k < emojiPerPack; k++)
            {
                // Pack 0 is skipped: with 12 per pack, item 0 shows sprites 12 to 23 and item 1
                // shows 24 to 35.
                var g = (i + 1) * emojiPerPack + k;
                var picture = Instantiate(emojiPrefab, parent);
                picture.SetActive(true);
                picture.transform.localScale = System.Numerics.Vector2.One;
                emojiGrid.Place(picture, k);
                // Past the end of the sprite list the picture keeps the prefab's own sprite.
                if (picture.GetComponent<Image>() is { } image && g < emojiSprites.Length)
                {
                    image.sprite = emojiSprites[g];
                }
            }
        }
        ShopPurchase.Bind(button, buyEmoji);
        if (Owned)
        {
            ShopPurchase.ShowOwned(button, buttonText);
        }
    }

    public void buyEmoji()
    {
        if (ShopPurchase.Buy(price, Owned, record => record.UpdateBoughtEmojis(index)))
        {
            ShopPurchase.ShowOwned(button, buttonText);
        }
    }

    /// <summary>
    /// Ownership is kept by item index, not pack number: item 0 is looked up as 0 although its
    /// pictures come from pack 1.
    /// </summary>
    private bool Owned => MyPlayerData.Owns(GameManager.Instance.myPlayerData.GetEmoji(), index);
}
