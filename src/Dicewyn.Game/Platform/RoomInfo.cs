namespace Dicewyn.Game.Platform;

/// <summary>A snapshot of the room the client is in.</summary>
/// <param name="Name">The room's name.</param>
/// <param name="MaxPlayers">Greatest number of players.</param>
/// <param name="IsOpen">Newcomers may join.</param>
/// <param name="IsVisible">Listed in the lobby and found by random joins.</param>
/// <param name="Properties">All room properties.</param>
/// <param name="LobbyListedKeys">Property keys shown in the lobby.</param>
/// <param name="Players">The players, ordered by actor number.</param>
/// <param name="MasterClientActorNumber">Actor number of the master client.</param>
/// <param name="HeldActors">Players whose connection dropped during the match and whose seat the room keeps.</param>
/// <param name="Watchers">Spectators watching the match.</param>
/// <param name="Watching">This client watches the match: it has no seat and sends nothing.</param>
public sealed record RoomInfo(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, RoomValue> Properties,
    IReadOnlyList<string> LobbyListedKeys,
    IReadOnlyList<RoomPlayer> Players,
    int MasterClientActorNumber,
    IReadOnlySet<int>? HeldActors = null,
    int Watchers = 0,
    bool Watching = false)
{
    /// <summary>Whether that player's seat is kept through a dropped connection.</summary>
    public bool IsHeld(int actorNumber) => HeldActors?.Contains(actorNumber) ?? false;

    /// <summary>Number of players in the room.</summary>
    public int PlayerCount => Players.Count;

    /// <summary>The room service draws this room's dice; a client's own roll event is refused.</summary>
    public bool DrawsDice => Properties.ContainsKey(DrawnDiceKeys.Mode);
}
