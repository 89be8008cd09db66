namespace Dicewyn.Game.Core.Events;

/// <summary>Room event codes of the room and match flow.</summary>
public enum EnumPhoton : byte
{
    BeginPrivateGame = 171,
    NextPlayerTurn = 172,
    StartWithBots = 173,
    StartGame = 174,
    SendChatMessage = 175,
    SendChatEmojiMessage = 176,
    AddFriend = 177,
    FinishedGame = 178,
    ReadyToPlay = 179,

    /// <summary>Sent with the integer 1 by the in-match add-friend component when online; nothing in the game acts on it.</summary>
    FriendAddedInMatch = 192,

    /// <summary>Sent without content by the room's owner when its match scene starts; nothing in the game acts on it.</summary>
    MatchSceneStartedByOwner = 198,
}
