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
        Mirror(balance, count);
    }

    /// <summary>
    /// Sign-in: the balance follows the account, the record's mirror being the last balance any
    /// device saved; changes this device could not write are kept and applied on top, then written.
    /// </summary>
    public static void AdoptRecord(int recordBalance)
    {
        var pending = PendingCoins.Amount;
        var balance = checked(recordBalance + pending);
        PlayerPrefs.SetInt(MyPlayerData.CoinsKey, balance);
        PlayerPrefs.Save();
        if (pending != 0)
        {
            Log.Info("Coins kept while offline " + pending.ToString(CultureInfo.InvariantCulture));
            Mirror(balance, 0);
        }
    }

    private static void Mirror(int balance, int change)
    {
        var pending = World.Current.GetSingleton<PendingCoins>();
        var write = pending.NextWrite();
        GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [MyPlayerData.CoinsKey] = balance.ToString(CultureInfo.InvariantCulture),
        }, () => pending.Written(write), () => pending.NotWritten(write, change));
    }
}
