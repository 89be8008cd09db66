using System.Globalization;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>What the phrase and emoji items share: the price text, the owned look and the purchase itself.</summary>
public static class ShopPurchase
{
    public const string OwnedText = "Owned";

    /// <summary>1000 shows as "1 000", 250000 as "250 000".</summary>
    public static string PriceText(int price) =>
        price.ToString("0,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    public static string NotEnoughCoins(int price) =>
        "This costs " + PriceText(price) + " coins. Spin the fortune wheel or win matches for more.";

    /// <summary>
    /// Takes the price and records the item through <paramref name="record"/>; refused without the coins
    /// (the shared dialog says why) and when the item is already owned, so a doubled click buys once.
    /// </summary>
    public static bool Buy(int price, bool owned, Action<MyPlayerData> record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Without a read record the item could not be kept: nothing is taken.
        if (owned || GameManager.Instance.myPlayerData.data is null)
        {
            return false;
        }
        if (MyPlayerData.GetCoins() < price)
        {
            if (DialogGUIController.instance is { } dialog)
            {
                dialog.Show(NotEnoughCoins(price));
            }
            else
            {
                GameManager.Instance.dialog?.SetActive(true);
            }
            return false;
        }
        MyPlayerDataCoins.addCoinsRequest(-price);
        record(GameManager.Instance.myPlayerData);
        return true;
    }

    /// <summary>A copied item starts without listeners: its buy button is bound when it is filled.</summary>
    public static void Bind(Button? button, Action buy)
    {
        if (button is null)
        {
            return;
        }
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(ClickSound.Play);
        button.onClick.AddListener(buy);
    }

    public static void ShowOwned(Button? button, Text? buttonText)
    {
        if (button is not null)
        {
            button.interactable = false;
        }
        if (buttonText is not null)
        {
            buttonText.text = OwnedText;
        }
    }
}
