/*
 * Keeps the state of one seat that pawns, move rules and turn handling share during a match. The
 * constructor decides from the id whether the seat is a bot: a bot gets random statistics at once,
 * while any other id starts a backend read whose callback replaces the record later. Pawns then
 * write progress back here as they capture and reach home.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core;

/// <summary>One seat of a match: its widgets and pawns, identity, statistics record and progress.</summary>
public sealed class PlayerObject
{
    public GameDiceController? dice;
    public LudoPawnController[] pawns = [];
    public GameObject? homeLockObjects;
    /// <summary>
    /// Set by a pawn's capture; MoveRules reads it to open the cells past the last track index in
    /// modes that demand a capture first.
    /// </summary>
    public bool canEnterHome;
    public string name;
    public string? avatar;
    public string id;
    public UpdatePlayerTimer? timer;
    public bool isActive;
    public Menu.PlayerAvatarController? AvatarObject;
    public GameObject? ChatBubble;
    public Text? ChatBubbleText;
    public Image? ChatbubbleImage;
    /// <summary>
    /// Starts as a default record and is swapped for a new object when the backend answers, so a
    /// reference kept from earlier goes stale.
    /// </summary>
    public MyPlayerData data = new();
    public bool isBot;
    /// <summary>
    /// Raised by LudoPawnController.MoveFinished, which ends the game at 1 in Quick mode and at 4
    /// otherwise.
    /// </summary>
    public int finishedPawns;

    /// <summary>A seat; a bot's gets a made-up record, a player's is read from the backend.</summary>
    public PlayerObject(string name, string id, string? avatar)
    {
        ArgumentNullException.ThrowIfNull(id);
        this.name = name ?? string.Empty;
        this.id = id;
        this.avatar = avatar;
        isActive = true;
        // The match is case-sensitive and anywhere in the id: "7_BOT2" makes a bot, "7_bot2" a
        // player.
        if (id.Contains("_BOT", StringComparison.Ordinal))
        {
            isBot = true;
            data = MyPlayerData.Unstored(new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [MyPlayerData.GamesPlayedKey] = Text(GameRandom.Range(500, 1000)),
                [MyPlayerData.TwoPlayerWinsKey] = Text(GameRandom.Range(250, 500)),
                [MyPlayerData.FourPlayerWinsKey] = Text(GameRandom.Range(1, 250)),
                [MyPlayerData.TotalEarningsKey] = Text(GameRandom.Range(10000, 50000) * 100L),
                [MyPlayerData.CoinsKey] = Text(GameRandom.Range(10, 10000) * 100L),
            });
        }
        else
        {
            getPlayerDataRequest(id);
        }
    }

    /// <summary>Reads another player's record into <see cref="data"/> when the network is reachable.</summary>
    public void getPlayerDataRequest(string playerId)
    {
        var manager = GameManager.Instance;
        var backend = manager.backendService;
        // Without a backend or network, data simply keeps its present record; nothing here tries
        // again.
        if (backend is null || !manager.IsReachable())
        {
            return;
        }
        Log.Info("Get player data request: " + playerId);
        backend.GetUserData(
            new GetUserDataRequest(playerId),
            result => data = new MyPlayerData(result.Data, own: false),
            error => Log.Info("Data updated error " + error.Message));
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
