using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Account;

/// <summary>
/// One player's stored record: key texts mapped to the backend's entries, with typed getters.
/// The own record lives in <see cref="GameManager.myPlayerData"/>, a seat's in <see cref="PlayerObject.data"/>.
/// </summary>
public sealed class MyPlayerData
{
    public const string TitleFirstLoginKey = "TitleFirstLogin";
    public const string TotalEarningsKey = "TotalEarnings";
    public const string GamesPlayedKey = "GamesPlayed";
    public const string TwoPlayerWinsKey = "TwoPlayerWins";
    public const string FourPlayerWinsKey = "FourPlayerWins";
    public const string PlayerName = "PlayerName";
    public const string CoinsKey = "Coins";
    public const string ChatsKey = "Chats";
    public const string EmojiKey = "Emoji";
    public const string AvatarIndexKey = "AvatarIndex";
    public const string FortuneWheelLastFreeKey = "FortuneWheelLastFreeTime";
    public const string LoggedTypeKey = "LoggedType";
    public const string FacebookIDKey = "FacebookID";
    public const string PlayerAvatarUrlKey = "PlayerAvatarUrl";

    /// <summary>The entries; null in the empty record kept until the own record has been read.</summary>
    public Dictionary<string, UserDataRecord>? data { get; private set; }

    /// <summary>An empty record.</summary>
    public MyPlayerData()
    {
    }

    /// <summary>A record of read entries; the own record also sets the local name and avatar.</summary>
    public MyPlayerData(IReadOnlyDictionary<string, UserDataRecord> data, bool own)
    {
        ArgumentNullException.ThrowIfNull(data);
        this.data = new Dictionary<string, UserDataRecord>(data, StringComparer.Ordinal);
        if (own)
        {
            var manager = GameManager.Instance;
            var avatar = GetAvatarIndex();
            if (string.Equals(avatar, "fb", StringComparison.Ordinal))
            {
                manager.avatarMy = manager.facebookAvatar;
            }
            else
            {
                manager.avatarMy = MyPlayerDataAvatars.Builtin(avatar);
            }
            manager.nameMy = GetPlayerName();
            Log.Info("MY DATA LOADED");
        }
    }

    /// <summary>A record that is never stored, as made up for a bot's seat.</summary>
    public static MyPlayerData Unstored(IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        var record = new MyPlayerData { data = new Dictionary<string, UserDataRecord>(StringComparer.Ordinal) };
        foreach (var (key, value) in values)
        {
            record.data[key] = new UserDataRecord(value, DateTime.UnixEpoch, UserDataPermission.Public);
        }
        return record;
    }

    /// <summary>The local coin balance, whichever record it is asked of.</summary>
    public static int GetCoins() => PlayerPrefs.GetInt(CoinsKey, 0);

    public int GetTotalEarnings() => Number(TotalEarningsKey);

    public int GetTwoPlayerWins() => Number(TwoPlayerWinsKey);

    public int GetFourPlayerWins() => Number(FourPlayerWinsKey);

    /// <summary>-1 for the empty start-up record.</summary>
    public int GetPlayedGamesCount() => data is null ? -1 : Number(GamesPlayedKey);

    public string? GetAvatarIndex() => Value(AvatarIndexKey);

    public string GetChats() => Value(ChatsKey) ?? string.Empty;

    public string GetEmoji() => Value(EmojiKey) ?? "error";

    /// <summary>The stored nickname; "Guest" when there is none.</summary>
    public string GetPlayerName()
    {
        var name = Value(PlayerName);
        return string.IsNullOrEmpty(name) ? "Guest" : name;
    }

    /// <summary>Ticks of the last free wheel turn; the current local time when absent or unreadable.</summary>
    public long GetLastFortuneTime()
    {
        var stored = Value(FortuneWheelLastFreeKey);
        return stored is not null && long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks) && ticks >= 0
            ? ticks
            : MyPlayerDataClock.LocalNowTicks();
    }

    /// <summary>
    /// Writes entries: existing local entries take the new values at once (new keys appear after the
    /// next read), and when the network is reachable all of them go to the backend in one write.
    /// <paramref name="written"/> or <paramref name="notWritten"/> tells how that went (not written: no
    /// network, or the backend refused).
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> entries, Action? written = null, Action? notWritten = null)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (data is not null)
        {
            foreach (var (key, value) in entries)
            {
                Log.Info("SAVE: " + key);
                if (data.TryGetValue(key, out var entry))
                {
                    Log.Info("AA");
                    data[key] = entry with { Value = value };
                }
            }
        }
        var backend = GameManager.Instance.backendService;
        if (backend is null || !GameManager.Instance.IsReachable())
        {
            notWritten?.Invoke();
            return;
        }
        backend.UpdateUserData(
            new UpdateUserDataRequest(new Dictionary<string, string>(entries, StringComparer.Ordinal), UserDataPermission.Public),
            () =>
            {
                Log.Info("Data updated successfull ");
                written?.Invoke();
            },
            error =>
            {
                Log.Info("Data updated error " + error.Message);
                notWritten?.Invoke();
            });
    }

    /// <summary>The entries of a newly initialised record.</summary>
    public static Dictionary<string, string> InitialUserData(bool fb) => new(StringComparer.Ordinal)
    {
        [TotalEarningsKey] = "0",
        [ChatsKey] = string.Empty,
        [EmojiKey] = string.Empty,
        [CoinsKey] = (fb ? StaticStrings.initCoinsCountFacebook : StaticStrings.initCoinsCountGuest).ToString(CultureInfo.InvariantCulture),
        [AvatarIndexKey] = fb ? "fb" : "0",
        [GamesPlayedKey] = "0",
        [TwoPlayerWinsKey] = "0",
        [FourPlayerWinsKey] = "0",
        [TitleFirstLoginKey] = "1",
        [FortuneWheelLastFreeKey] = MyPlayerDataClock.LocalNowTicks().ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>Marks phrase pack <paramref name="index"/> bought and stores the record.</summary>
    public void updateBoughtChats(int index) => AppendOwned(ChatsKey, GetChats(), index);

    /// <summary>Marks emoji shop item <paramref name="index"/> (pack index + 1) bought and stores the record.</summary>
    public void UpdateBoughtEmojis(int index) => AppendOwned(EmojiKey, Value(EmojiKey) ?? string.Empty, index);

    /// <summary>True when an ownership string holds the apostrophe-quoted index.</summary>
    public static bool Owns(string? owned, int index) =>
        !string.IsNullOrEmpty(owned) && owned.Contains(Quoted(index), StringComparison.Ordinal);

    /// <summary>The value text of an entry, or null.</summary>
    public string? Value(string key) => data is not null && data.TryGetValue(key, out var entry) ? entry.Value : null;

    private static string Quoted(int index) => "'" + index.ToString(CultureInfo.InvariantCulture) + "'";

    // A record read without the key keeps the new value too, so a second purchase does not write over the first.
    private void AppendOwned(string key, string owned, int index)
    {
        var value = owned + ";" + Quoted(index);
        if (data is not null && !data.ContainsKey(key))
        {
            data[key] = new UserDataRecord(value, DateTime.UnixEpoch, UserDataPermission.Public);
        }
        UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal) { [key] = value });
    }

    // A statistic that is missing or not a number reads as 0.
    private int Number(string key) =>
        int.TryParse(Value(key), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : 0;
}
