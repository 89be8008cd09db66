using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>
/// A program started again while its online match still runs: the profile remembers the match, and once
/// the lobby is reached the player goes back to the seat the room keeps, instead of to the menu, and the
/// match scene plays the whole match so far from the room's log.
/// </summary>
public sealed partial class PlayFabManager
{
    /// <summary>Preference holding the running online match: room, rule set, type, stake and seats.</summary>
    public const string KeptMatchKey = "KeptMatch";

    private bool rejoiningKept;

    /// <summary>Notes the online match that starts, so that a program started again can go back to it.</summary>
    public static void RememberMatch(GameManager gm, string roomName)
    {
        ArgumentNullException.ThrowIfNull(gm);
        PlayerPrefs.SetString(KeptMatchKey, string.Join(";",
            roomName,
            ((int)gm.mode).ToString(CultureInfo.InvariantCulture),
            ((int)gm.type).ToString(CultureInfo.InvariantCulture),
            gm.payoutCoins.ToString(CultureInfo.InvariantCulture),
            gm.requiredPlayers.ToString(CultureInfo.InvariantCulture)));
        PlayerPrefs.Save();
    }

    /// <summary>The match is over for this player (left, or the connection is gone).</summary>
    public static void ForgetMatch()
    {
        if (PlayerPrefs.HasKey(KeptMatchKey))
        {
            PlayerPrefs.DeleteKey(KeptMatchKey);
            PlayerPrefs.Save();
        }
    }

    // True when a remembered match is being gone back to; the menu waits meanwhile.
    private bool TryKeptMatch()
    {
        var fields = PlayerPrefs.GetString(KeptMatchKey, "").Split(';');
        if (fields.Length != 5 || room is null
            || !int.TryParse(fields[1], CultureInfo.InvariantCulture, out var mode)
            || !int.TryParse(fields[2], CultureInfo.InvariantCulture, out var type)
            || !int.TryParse(fields[3], CultureInfo.InvariantCulture, out var stake)
            || !int.TryParse(fields[4], CultureInfo.InvariantCulture, out var seats) || seats is < 2 or > 4)
        {
            ForgetMatch();
            return false;
        }
        var gm = GameManager.Instance;
        gm.mode = (MyGameMode)mode;
        gm.type = (MyGameType)type;
        gm.payoutCoins = stake;
        gm.requiredPlayers = seats;
        Log.Info("Back to the match in room " + fields[0]);
        rejoiningKept = true;
        room.RejoinRoom(fields[0]);
        return true;
    }

    // Back in the seat: the opponents are the room's other players and bots in the seats left, as when the
    // match began; then the match scene, which does not take the stake again.
    private void OnRejoinedKept()
    {
        rejoiningKept = false;
        var gm = GameManager.Instance;
        if (room?.CurrentRoom is not { } current)
        {
            return;
        }
        ReadMatchProperties(current, gm);
        var me = room.LocalPlayer?.ActorNumber ?? 0;
        var slot = 0;
        foreach (var player in current.Players.Where(p => p.ActorNumber != me).OrderBy(p => p.ActorNumber))
        {
            gm.opponentsIDs[slot] = player.Name;
            gm.opponentsNames[slot] ??= player.Name;
            slot++;
        }
        var avatars = avatarSprites;
        for (; slot < gm.requiredPlayers - 1; slot++)
        {
            gm.opponentsIDs[slot] = "_BOT" + slot.ToString(CultureInfo.InvariantCulture);
            gm.opponentsNames[slot] = "Guest" + GameRandom.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);
            gm.opponentsAvatars[slot] = avatars.Length > 1 ? avatars[GameRandom.Range(0, avatars.Length - 1)] : avatars.FirstOrDefault();
        }
        gm.currentPlayersCount = gm.requiredPlayers;
        gm.rejoinedMatch = true;
        LoadGameScene();
    }

    private void OnRejoined(int missed)
    {
        if (rejoiningKept)
        {
            OnRejoinedKept();
        }
    }

    private void OnKeptMatchGone()
    {
        rejoiningKept = false;
        Log.Info("The match is over; to the menu");
        ForgetMatch();
        SceneManager.LoadScene("MenuScene");
    }
}
