using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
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
        Mirror(count);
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
            Mirror(0);
        }
    }

    // One write at a time, each with the balance as it is when it goes out: two writes of whole
    // balances in flight at once could land in the wrong order and leave the older one in the record.
    private static void Mirror(int change)
    {
        World.Current.GetSingleton<PendingCoins>().Send(change, (write, sent) =>
            GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [MyPlayerData.CoinsKey] = MyPlayerData.GetCoins().ToString(CultureInfo.InvariantCulture),
            }, () => sent(true), () => sent(false)));
    }
}
