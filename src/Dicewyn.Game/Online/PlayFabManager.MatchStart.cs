using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.Scenes;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

// Seat filling, bots and the start of a match.
public sealed partial class PlayFabManager
{
    private const string DefaultOpponentName = "Guest857643";

    /// <summary>On the master of a public room: (re)arm the bot timer.</summary>
    public void WaitForNewPlayer()
    {
        if (IsMasterClient && GameManager.Instance.type != MyGameType.Private)
        {
            CancelInvoke(nameof(StartGameWithBots));
            Invoke(nameof(StartGameWithBots), StaticStrings.WaitTimeUntilStartWithBots);
        }
    }

    public void StartGameWithBots()
    {
        if (!IsMasterClient)
        {
            Log.Info("Not Master client");
            return;
        }
        if ((room?.CurrentRoom?.PlayerCount ?? 0) < GameManager.Instance.requiredPlayers)
        {
            LoadBots();
        }
    }

    public void LoadBots()
    {
        CloseRoom();
        if (IsMasterClient)
        {
            Invoke(nameof(AddBots), 3f);
        }
        else
        {
            AddBots();
        }
    }

    public void AddBots()
    {
        var gm = GameManager.Instance;
        if ((room?.CurrentRoom?.PlayerCount ?? 0) >= gm.requiredPlayers)
        {
            return;
        }
        if (IsMasterClient)
        {
            room?.RaiseEvent((byte)EnumPhoton.StartWithBots, EventContent.None);
        }
        for (var slot = 0; slot <= gm.requiredPlayers - 2; slot++)
        {
            if (gm.opponentsIDs[slot] is null && botsOnTheirWay.Add(slot))
            {
                StartCoroutine(AddBot(slot));
            }
        }
    }

    // Slots a bot is on its way to; cleared with the room's other work when the room is left.
    private readonly SortedSet<int> botsOnTheirWay = [];

    public void StartGame()
    {
        CloseRoom();
        CancelInvoke(nameof(StartGameWithBots));
        // Three seconds after the last to take a seat, also when a player took a bot's seat meanwhile.
        CancelInvoke(nameof(startGameScene));
        Invoke(nameof(startGameScene), 3f);
    }

    public void startGameScene()
    {
        var gm = GameManager.Instance;
        if (gm.currentPlayersCount >= gm.requiredPlayers || gm.type == MyGameType.Private)
        {
            LoadGameScene();
            room?.RaiseEvent(gm.type == MyGameType.Private ? (byte)EnumPhoton.BeginPrivateGame : (byte)EnumPhoton.StartGame,
                EventContent.None);
        }
        else if (IsMasterClient)
        {
            WaitForNewPlayer();
        }
    }

    public void LoadGameScene()
    {
        var gm = GameManager.Instance;
        gm.GameScene = "GameScene";
        if (!gm.gameSceneStarted)
        {
            // The master's start can come hard on the heels of its call for the bots (its messages held up on
            // the way): the bots still on their way take their seats now, so the match has every seat the
            // master's has.
            foreach (var slot in botsOnTheirWay.ToArray())
            {
                SeatBot(slot);
            }
            SceneManager.LoadScene(gm.GameScene);
            gm.gameSceneStarted = true;
        }
    }

    private void OnEvent(RoomEvent received)
    {
        Log.Info("Received event: " + received.Code.ToString(CultureInfo.InvariantCulture) + " from "
            + received.SenderActorNumber.ToString(CultureInfo.InvariantCulture));
        if (GameManager.Instance.watching && received.Code != (byte)EnumPhoton.ReadyToPlay)
        {
            // A spectator's match began long ago, without it.
            return;
        }
        switch (received.Code)
        {
            case (byte)EnumPhoton.BeginPrivateGame:
            case (byte)EnumPhoton.StartGame:
                LoadGameScene();
                break;
            case (byte)EnumPhoton.StartWithBots:
                if (received.SenderActorNumber != (room?.LocalPlayer?.ActorNumber ?? 0))
                {
                    LoadBots();
                }
                break;
            case (byte)EnumPhoton.ReadyToPlay:
                GameManager.Instance.readyPlayersCount++;
                break;
        }
    }

    private void OnPlayerEntered(RoomPlayer player)
    {
        var gm = GameManager.Instance;
        CancelInvoke(nameof(StartGameWithBots));
        if ((room?.CurrentRoom?.PlayerCount ?? 0) >= gm.requiredPlayers)
        {
            CloseRoom();
        }
        gm.controlAvatars?.SetPrivateStartUsable(true);
        if (SeatForEntrant() is not { } slot)
        {
            Log.Info("No seat left for " + player.Name);
            return;
        }
        gm.opponentsIDs[slot] = player.Name;
        RequestOpponentData(slot, player.Name);
    }

    // A room may let a player in just before it hears that it was closed for the bots. That player sits where
    // its own client seats everyone: after the players already in, in the first seat of the match that is free
    // or a bot's, and the bot gives way (the bots on their way take the seats after it).
    private int? SeatForEntrant()
    {
        var gm = GameManager.Instance;
        for (var slot = 0; slot < OpponentSeats; slot++)
        {
            var id = gm.opponentsIDs[slot];
            if (id is null)
            {
                return slot;
            }
            if (ComputerPlayers.IsBotId(id))
            {
                gm.controlAvatars?.PlayerDisconnected(slot);
                gm.opponentsIDs[slot] = null;
                return slot;
            }
        }
        return null;
    }

    // Seats of the match other than the own one; the slot lists are always three long.
    private static int OpponentSeats => Math.Clamp(GameManager.Instance.requiredPlayers - 1, 0, GameManager.Instance.opponentsIDs.Count);

    private void OnPlayerLeft(RoomPlayer player)
    {
        var gm = GameManager.Instance;
        gm.opponentDisconnected = true;
        gm.invitationID = "";
        var screen = gm.controlAvatars;
        if (screen is null || !screen)
        {
            return;
        }
        screen.SetPrivateStartUsable((room?.CurrentRoom?.PlayerCount ?? 0) > 1);
        for (var slot = 0; slot < gm.opponentsIDs.Count; slot++)
        {
            if (string.Equals(gm.opponentsIDs[slot], player.Name, StringComparison.Ordinal))
            {
                screen.PlayerDisconnected(slot);
                // A room that had a seat held by someone never counted can fill again.
                if (!gm.gameSceneStarted && IsMasterClient)
                {
                    WaitForNewPlayer();
                }
                return;
            }
        }
    }

    private void OnMasterClientChanged(RoomPlayer newMaster)
    {
        var gm = GameManager.Instance;
        if (gm.controlAvatars is { } screen && screen && gm.type == MyGameType.Private)
        {
            room?.LeaveRoom();
            screen.ShowJoinFailed("Room closed");
            return;
        }
        if (string.Equals(newMaster.Name, PlayFabId, StringComparison.Ordinal))
        {
            Log.Info("Im new master client");
            WaitForNewPlayer();
        }
    }

    private void RequestOpponentData(int slot, string id)
    {
        var generation = roomGeneration;
        Api.GetUserData(new GetUserDataRequest(id),
            read =>
            {
                if (generation == roomGeneration)
                {
                    OnOpponentRecord(read.Data, slot, id);
                }
            },
            error => Log.Info("Get user data error: " + error.Message));
    }

    private void OnOpponentRecord(IReadOnlyDictionary<string, UserDataRecord> data, int slot, string id)
    {
        var gm = GameManager.Instance;
        if (!string.Equals(gm.opponentsIDs[slot], id, StringComparison.Ordinal))
        {
            // The player left and the slot was freed or taken while the answer was on its way; the
            // screen's count still needs this report to stay balanced.
            gm.controlAvatars?.PlayerJoined(slot, id);
            return;
        }
        var fromSocial = data.TryGetValue("AvatarIndex", out var avatarEntry)
            && string.Equals(avatarEntry.Value, "fb", StringComparison.Ordinal);
        var avatarIndex = 0;
        if (!fromSocial && avatarEntry is not null)
        {
            _ = int.TryParse(avatarEntry.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out avatarIndex);
        }
        // A record without "LoggedType" or "PlayerName" still takes its seat, with the default name and
        // avatar 0; leaving it uncounted would keep the room from ever starting.
        var loggedType = data.TryGetValue("LoggedType", out var logged) ? logged.Value : null;
        if (loggedType is null || (!string.Equals(loggedType, "Facebook", StringComparison.Ordinal) && !data.ContainsKey("PlayerName")))
        {
            Log.Info("ERROR");
            fromSocial = false;
            avatarIndex = 0;
        }
        getOpponentData(data, slot, fromSocial, avatarIndex, id);
    }

    public void getOpponentData(IReadOnlyDictionary<string, UserDataRecord> data, int slot, bool fromSocial, int avatarIndex, string id)
    {
        var gm = GameManager.Instance;
        gm.opponentsNames[slot] = data.TryGetValue("PlayerName", out var name) ? name.Value : DefaultOpponentName;
        if (fromSocial && data.TryGetValue("PlayerAvatarUrl", out var url) && !string.IsNullOrEmpty(url.Value))
        {
            StartCoroutine(loadImageOpponent(url.Value, slot, id));
            return;
        }
        var avatars = avatarSprites;
        gm.opponentsAvatars[slot] = avatars.Length == 0 ? null : avatars[avatarIndex >= 0 && avatarIndex < avatars.Length ? avatarIndex : 0];
        gm.controlAvatars?.PlayerJoined(slot, id);
    }

    public IEnumerator loadImageOpponent(string url, int slot, string id)
    {
        var generation = roomGeneration;
        var done = false;
        string? picture = null;
        WebPictures.Download(url, handle =>
        {
            picture = handle;
            done = true;
        });
        while (!done)
        {
            yield return null;
        }
        if (generation != roomGeneration)
        {
            yield break;
        }
        GameManager.Instance.opponentsAvatars[slot] = picture;
        GameManager.Instance.controlAvatars?.PlayerJoined(slot, id);
    }

    /// <summary>One bot enters the slot after slot + (0 to 0.9) seconds and is reported to the screen.</summary>
    public IEnumerator AddBot(int slot)
    {
        var generation = roomGeneration;
        yield return new WaitForSeconds(slot + GameRandom.Range(0f, 0.9f));
        if (generation != roomGeneration)
        {
            // The room was left while the bot was on its way.
            yield break;
        }
        SeatBot(slot);
    }

    // Seats the bot on its way to the slot, unless it was seated already or a player the room let in took the seat.
    private void SeatBot(int slot)
    {
        var gm = GameManager.Instance;
        if (!botsOnTheirWay.Remove(slot) || gm.opponentsIDs[slot] is not null)
        {
            return;
        }
        var avatars = avatarSprites;
        gm.opponentsAvatars[slot] = avatars.Length > 1 ? avatars[GameRandom.Range(0, avatars.Length - 1)] : avatars.FirstOrDefault();
        var id = "_BOT" + slot.ToString(CultureInfo.InvariantCulture);
        gm.opponentsIDs[slot] = id;
        gm.opponentsNames[slot] = "Guest" + GameRandom.Range(100000, 999999).ToString(CultureInfo.InvariantCulture);
        gm.controlAvatars?.PlayerJoined(slot, id);
    }
}
