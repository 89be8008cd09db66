using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;

namespace Dicewyn.Game.Account;

/// <summary>
/// Coin changes the record has not taken yet (no network, or the write was refused), kept in the
/// preferences across restarts so that the next sign-in applies them on top of the record's balance
/// instead of losing them. Every write carries the whole local balance, so a write that succeeds
/// covers every change made before it; a failure reported after a later success is already covered.
/// </summary>
public sealed class PendingCoins
{
    /// <summary>The preference that holds the sum of the changes not yet written.</summary>
    public const string Key = "PendingCoins";

    // Changes of writes that failed in this run, by write number; what an earlier run left is number 0.
    private readonly SortedDictionary<long, int> failed = [];
    // The sum of failed, kept as it changes: a program that never reaches the record adds one
    // entry per match, and summing them all on every write grew with the length of the run.
    private int failedSum;
    private long writes;
    private long lastWritten;
    private bool loaded;
    private bool inFlight;
    private int waitingChange;
    private Action<long, Action<bool>>? waitingWrite;

    /// <summary>The sum of the changes not yet written.</summary>
    public static int Amount => PlayerPrefs.GetInt(Key, 0);

    /// <summary>
    /// Sends a write of <paramref name="change"/> through <paramref name="write"/> (given the write's
    /// number and what to call with whether it went through), or, while another write is on its way,
    /// once that one is answered, together with every change that waited for it.
    /// </summary>
    public void Send(int change, Action<long, Action<bool>> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        if (inFlight)
        {
            waitingChange += change;
            waitingWrite = write;
            return;
        }
        inFlight = true;
        var number = NextWrite();
        write(number, went =>
        {
            if (went)
            {
                Written(number);
            }
            else
            {
                NotWritten(number, change);
            }
            inFlight = false;
            if (waitingWrite is { } next)
            {
                var waiting = waitingChange;
                waitingWrite = null;
                waitingChange = 0;
                Send(waiting, next);
            }
        });
    }

    /// <summary>Numbers a write about to be sent; later writes get larger numbers.</summary>
    public long NextWrite()
    {
        Load();
        return ++writes;
    }

    /// <summary>The write went through: it and every change before it are in the record.</summary>
    public void Written(long write)
    {
        Load();
        lastWritten = Math.Max(lastWritten, write);
        foreach (var earlier in failed.Where(k => k.Key < write).ToList())
        {
            failed.Remove(earlier.Key);
            failedSum -= earlier.Value;
        }
        Save();
    }

    /// <summary>The write of <paramref name="change"/> did not go through.</summary>
    public void NotWritten(long write, int change)
    {
        Load();
        if (write < lastWritten || change == 0)
        {
            return;
        }
        failed[write] = failed.GetValueOrDefault(write) + change;
        failedSum += change;
        Save();
    }

    private void Load()
    {
        if (loaded)
        {
            return;
        }
        loaded = true;
        if (Amount != 0)
        {
            failed[0] = Amount;
            failedSum = Amount;
        }
    }

    private void Save()
    {
        var sum = failedSum;
        if (sum == Amount)
        {
            return;
        }
        PlayerPrefs.SetInt(Key, sum);
        PlayerPrefs.Save();
        Log.Info("Coins not yet in the record " + sum.ToString(CultureInfo.InvariantCulture));
    }
}
