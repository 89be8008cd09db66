using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Online;

namespace Dicewyn.Game.Account;

/// <summary>What signing out forgets on this device, and the one thing it keeps.</summary>
public static class SignOut
{
    public const string UniqueIdentifierKey = "unique_identifier";
    public const string PasswordKey = "password";

    /// <summary>
    /// Deletes every preference but the guest identifier, which is the only way back to the guest
    /// account, and the remembered e-mail password.
    /// </summary>
    public static void ClearPreferences()
    {
        var guest = PlayerPrefs.HasKey(UniqueIdentifierKey) ? PlayerPrefs.GetString(UniqueIdentifierKey, "") : null;
        PlayerPrefs.DeleteAll();
        if (!string.IsNullOrEmpty(guest))
        {
            PlayerPrefs.SetString(UniqueIdentifierKey, guest);
        }
        OnlineServices.Current.Credentials.Delete(PasswordKey);
        PlayerPrefs.Save();
    }
}
