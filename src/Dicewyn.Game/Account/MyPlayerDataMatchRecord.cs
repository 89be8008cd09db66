using System.Globalization;

namespace Dicewyn.Game.Account;

/// <summary>The statistics a finished match adds to the own record, so the profile shows real numbers.</summary>
public static class MyPlayerDataMatchRecord
{
    /// <summary>
    /// One more game, one more win of the match's kind for first place, and the prize in the
    /// earnings. Nothing is written before the own record has been read: a write of counts built
    /// on an unread record would overwrite the stored ones.
    /// </summary>
    public static void RecordMatch(MyPlayerData record, int place, int seats, int prize)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.data is null)
        {
            return;
        }
        var entries = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [MyPlayerData.GamesPlayedKey] = Text(Math.Max(0, record.GetPlayedGamesCount()) + 1),
            [MyPlayerData.TotalEarningsKey] = Text(record.GetTotalEarnings() + prize),
        };
        if (place == 1)
        {
            if (seats == 2)
            {
                entries[MyPlayerData.TwoPlayerWinsKey] = Text(record.GetTwoPlayerWins() + 1);
            }
            else
            {
                entries[MyPlayerData.FourPlayerWinsKey] = Text(record.GetFourPlayerWins() + 1);
            }
        }
        record.UpdateUserData(entries);
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
