using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Account;

/// <summary>The coin balance: a local preference, mirrored into the own record on every change.</summary>
public static class MyPlayerDataCoins
{
    /// <summary>Changes the balance by <paramref name="count"/> (negative to spend) and mirrors it.</summary>
    public static void addCoinsRequest(int count)
    {
        Log.Info("Coins " + count.ToString(CultureInfo.InvariantCulture));
        var balance = checked(MyPlayerData.GetCoins() + count);
        PlayerPrefs.SetInt(MyPlayerData.CoinsKey, balance);
        PlayerPrefs.Save();
        GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [MyPlayerData.CoinsKey] = balance.ToString(CultureInfo.InvariantCulture),
        });
    }
}
