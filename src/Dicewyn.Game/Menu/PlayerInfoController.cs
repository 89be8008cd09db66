using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>The profile window: avatar, name, games played, wins of both kinds, earnings, coins and win rate.</summary>
public sealed class PlayerInfoController : Behaviour
{
    public GameObject? window;
    public Image? avatar;
    public Text? playername;
    public Text? TotalEarningsValue, CurrentMoneyValue, GamesWonValue, WinRateValue, TwoPlayerWinsValue, FourPlayerWinsValue, GamesPlayedValue;
    public Text? FourPlayerWinsText;
    public int index;
    public string? defaultAvatar;
    public GameObject? addFriendButton, editProfileButton;

    /// <summary>Opens "My matches"; shown with the own profile only.</summary>
    public GameObject? myMatchesButton;

    /// <summary>The rename beside the profile editor, shown with it.</summary>
    public GameObject? renameButton;

    /// <summary>The block button; shown only after <see cref="OfferBlock"/> for the player on show.</summary>
    public GameObject? blockButton;

    private Action? blockAction;

    /// <summary>The backend id of the player the block button blocks, or null.</summary>
    public string? blockTarget { get; private set; }

    protected override void Awake() => defaultAvatar ??= avatar?.sprite;

    protected override void Start()
    {
        if (!FourPlayerModeEnabled)
        {
            FourPlayerWinsValue?.gameObject.SetActive(false);
            FourPlayerWinsText?.gameObject.SetActive(false);
        }
    }

    /// <summary>Shows seat <paramref name="seat"/> of the running match; 0 is the local player.</summary>
    public void ShowPlayerInfo(int seat)
    {
        index = seat;
        var gm = GameManager.Instance;
        if (seat == 0)
        {
            addFriendButton?.SetActive(false);
            editProfileButton?.SetActive(true);
            myMatchesButton?.SetActive(true);
            renameButton?.SetActive(true);
            Open();
            FillData(gm.avatarMy, gm.nameMy ?? string.Empty, gm.myPlayerData, own: true);
            return;
        }
        addFriendButton?.SetActive(true);
        editProfileButton?.SetActive(false);
        myMatchesButton?.SetActive(false);
        renameButton?.SetActive(false);
        Log.Info("Player info " + seat.ToString(CultureInfo.InvariantCulture));
        Open();
        if (gm.playerObjects is { } seats && seat < seats.Count)
        {
            var player = seats[seat];
            FillData(player.avatar, player.name ?? string.Empty, player.data, own: false);
        }
    }

    /// <summary>Shows any player's record, with the friend request instead of the profile editor.</summary>
    public void ShowPlayerInfo(string? avatarSprite, string name, MyPlayerData data)
    {
        editProfileButton?.SetActive(false);
        myMatchesButton?.SetActive(false);
        renameButton?.SetActive(false);
        addFriendButton?.SetActive(true);
        Open();
        FillData(avatarSprite, name, data, own: false);
    }

    public void FillData(string? avatarSprite, string name, MyPlayerData data) => FillData(avatarSprite, name, data, own: false);

    public void Close() => WindowTransitionController.Hide(window);

    /// <summary>"0%" without wins or games; otherwise the rounded share of games won, halves to even.</summary>
    public static string WinRate(int wins, int played) =>
        wins == 0 || played <= 0
            ? "0%"
            : Math.Round(wins * 100.0 / played, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Shows the block button for the player on show; pressing it runs <paramref name="block"/>.</summary>
    public void OfferBlock(string playerId, Action block)
    {
        blockTarget = playerId;
        blockAction = block;
        blockButton?.SetActive(true);
    }

    /// <summary>The block button's press.</summary>
    public void Block() => blockAction?.Invoke();

    private void Open()
    {
        blockTarget = null;
        blockAction = null;
        blockButton?.SetActive(false);
        window?.SetActive(true);
    }

    private void FillData(string? avatarSprite, string name, MyPlayerData data, bool own)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (avatar is not null)
        {
            avatar.sprite = avatarSprite ?? defaultAvatar;
        }
        Set(playername, name);
        var played = Math.Max(0, data.GetPlayedGamesCount());
        Set(TotalEarningsValue, Number(data.GetTotalEarnings()));
        Set(GamesPlayedValue, Number(played));
        // The own balance is the one this device spends; another player's is the mirror in the record.
        Set(CurrentMoneyValue, Number(own ? MyPlayerData.GetCoins() : RecordCoins(data)));
        var wins = data.GetTwoPlayerWins() + data.GetFourPlayerWins();
        Set(GamesWonValue, Number(wins));
        Log.Info("WON: " + Number(wins));
        Log.Info("played: " + Number(played));
        Set(WinRateValue, WinRate(wins, played));
        Set(TwoPlayerWinsValue, Number(data.GetTwoPlayerWins()));
        Set(FourPlayerWinsValue, Number(data.GetFourPlayerWins()));
    }

    private static int RecordCoins(MyPlayerData data) =>
        int.TryParse(data.Value(MyPlayerData.CoinsKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var coins) ? coins : 0;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }

    // Read through a property: the switch is a build constant.
    private static bool FourPlayerModeEnabled => StaticStrings.isFourPlayerModeEnabled;
}
