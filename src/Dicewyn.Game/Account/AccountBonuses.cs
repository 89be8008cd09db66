using Dicewyn.Engine;

namespace Dicewyn.Game.Account;

/// <summary>
/// The one-time bonuses of an account, recorded in the account's own record so that they are paid
/// once per account, whichever device or profile signs in.
/// </summary>
public static class AccountBonuses
{
    public const string WelcomeBonusKey = "WelcomeBonus";
    public const string EmailAccountBonusKey = "EmailAccountBonus";
    public const string Due = "due";
    public const string Paid = "paid";

    /// <summary>Writes the bonuses just paid into the record.</summary>
    public static void Remember(MyPlayerData record, IReadOnlyDictionary<string, string> paid)
    {
        ArgumentNullException.ThrowIfNull(record);
        record.UpdateUserData(paid);
        Log.Info("Bonuses recorded: " + string.Join(", ", paid.Keys));
    }
}
