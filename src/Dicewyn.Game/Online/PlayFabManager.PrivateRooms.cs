using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Routines;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Online;

// Private rooms: created under a fresh code, found and joined by that code.
public sealed partial class PlayFabManager
{
    /// <summary>The lobby-listed stake of a private room.</summary>
    public const string PrivateStakeProperty = "pc";

    // A refused creation is retried with a new code; past this many in a row the service is refusing
    // for another reason than a taken code, and asking again would only loop.
    private const int PrivateCreateAttempts = 5;

    private int privateCreateFailures;

    /// <summary>Creates a private room named by a fresh code, for four players at the current stake.</summary>
    public void CreatePrivateRoom()
    {
        var gm = GameManager.Instance;
        gm.JoinedByID = false;
        var code = PrivateRoomCode.New();
        var options = new RoomOptions(
            4,
            IsOpen: true,
            IsVisible: true,
            new Dictionary<string, RoomValue>(StringComparer.Ordinal)
            {
                [PrivateStakeProperty] = RoomValue.Of(gm.payoutCoins),
            },
            [PrivateStakeProperty]);
        Log.Info("Private room code: " + code);
        StartCoroutine(CreateNamedRoomWhenInLobby(code, options));
    }

    private IEnumerator CreateNamedRoomWhenInLobby(string code, RoomOptions options)
    {
        while (!isInLobby || !isInMaster)
        {
            yield return new WaitForSeconds(LobbyPollSeconds);
        }
        room?.CreateRoom(code, options);
    }

    /// <summary>Looks a room up in the lobby by its exact name.</summary>
    public void FindRoom(string name, Action<RoomListing> onResult, Action<RoomFailure> onError)
    {
        if (room is null)
        {
            onError(new RoomFailure(RoomFailureReason.ConnectionLost, "Not connected to the room service"));
            return;
        }
        room.FindRoom(name, onResult, onError);
    }

    /// <summary>Joins the room of this name; the answer arrives as a joined room or a failed join.</summary>
    public void JoinRoom(string name) => room?.JoinRoom(name);

    /// <summary>
    /// The stake a room's "pc" asks for, or null when the room has none (a public room) or the value is
    /// not a stake at all; both are refused by the coin check.
    /// </summary>
    public static int? PrivateStakeOf(RoomSummary summary)
    {
        if (!summary.LobbyProperties.TryGetValue(PrivateStakeProperty, out var value))
        {
            return null;
        }
        return int.TryParse(value.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var stake) ? stake : null;
    }

    private bool CreatingPrivateRoom => GameManager.Instance is { type: MyGameType.Private, JoinedByID: false };

    private void OnPrivateRoomCreateFailed(RoomFailure failure)
    {
        privateCreateFailures++;
        if (privateCreateFailures < PrivateCreateAttempts)
        {
            CreatePrivateRoom();
            return;
        }
        privateCreateFailures = 0;
        Log.Info("Private room refused: " + failure.Reason + " " + failure.Message);
        GameManager.Instance.controlAvatars?.ShowJoinFailed(failure.Message);
    }
}
