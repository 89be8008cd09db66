using System.Globalization;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Game.Core.Match;

/// <summary>The stake's prizes and the player's record of the match.</summary>
public sealed partial class GameGUIController
{
    private void ShowPrizes()
    {
        if (firstPrizeText is not null)
        {
            firstPrizeText.text = firstPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        if (secondPrizeText is not null)
        {
            secondPrizeText.text = secondPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        if (secondPlacePrize == 0 && SecondPrizeObject is not null)
        {
            SecondPrizeObject.SetActive(false);
            if (firstPrizeObject is not null)
            {
                BoardPlacement.TakePlaceOf(firstPrizeObject, SecondPrizeObject);
            }
        }
    }

    private void WriteRecord()
    {
        if (recordWritten || Replaying)
        {
            return;
        }
        recordWritten = true;
        var prize = myPlace == 1 ? firstPlacePrize : myPlace == 2 ? secondPlacePrize : 0;
        MyPlayerDataMatchRecord.RecordMatch(GameManager.Instance.myPlayerData, myPlace, playerObjects.Count, prize);
    }

    // The stake is paid as the match screen opens; the balance before it goes into the match log.
    private void ChargeStake(int stake)
    {
        coinsBefore = MyPlayerData.GetCoins();
        if (!Replaying)
        {
            MyPlayerDataCoins.addCoinsRequest(-stake);
        }
    }
}
