using System.Collections.Immutable;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>One room, keyed by <see cref="RoomKeys.Room"/> (version and name), so a name is unique by construction.</summary>
[Alias("dicewyn.IRoomGrain")]
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Creates the room with the ticket's user as its first player, unless it exists.</summary>
    [Alias("Create")]
    Task<RoomJoinResult> Create(RoomMemberTicket ticket, RoomSettings settings);

    /// <summary>Adds a player; with a filter (random join) the room must still be visible and match it.</summary>
    [Alias("Join")]
    Task<RoomJoinResult> Join(RoomMemberTicket ticket, RandomJoinFilter? filter);

    [Alias("Leave")]
    Task Leave(long sessionId);

    /// <summary>
    /// The session's connection dropped: during a match the seat is kept for a while for the same player to come
    /// back to (<see cref="Rejoin"/>); otherwise, as <see cref="Leave"/>.
    /// </summary>
    [Alias("Drop")]
    Task Drop(long sessionId);

    /// <summary>
    /// The ticket's user back in its kept seat (or taking it over from a session of its own that has not yet been
    /// seen to drop), with every event after log place <paramref name="seen"/> that others sent (and its own
    /// too when <paramref name="whole"/>).
    /// </summary>
    [Alias("Rejoin")]
    Task<RoomJoinResult> Rejoin(RoomMemberTicket ticket, int seen, bool whole);

    /// <summary>
    /// Adds a spectator of the running match that <paramref name="player"/> plays in: no seat, no actor number,
    /// never counted as a player; it receives every event of the match so far and every one after, and sends none.
    /// </summary>
    [Alias("Watch")]
    Task<RoomJoinResult> Watch(RoomMemberTicket ticket, string player);

    /// <summary>Relays an event to every other member; false when the session is not in the room.</summary>
    [Alias("Raise")]
    Task<bool> Raise(long sessionId, byte code, int? integer, string? text);

    /// <summary>A step of the room's drawn dice: a nonce commitment or reveal, a roll, or the match's end.</summary>
    [Alias("Dice")]
    Task<DiceAnswer> Dice(long sessionId, DiceCall call);

    [Alias("SetFlags")]
    Task<bool> SetFlags(long sessionId, bool? open, bool? visible);

    [Alias("SetProperties")]
    Task<bool> SetProperties(long sessionId, ImmutableDictionary<string, RoomValueRecord> set, ImmutableArray<string> remove);

    /// <summary>The room's lobby entry, or null when it does not exist or is not visible.</summary>
    [Alias("Describe")]
    Task<RoomLobbyEntry?> Describe();

    /// <summary>Keeps the session's membership alive; false when the room no longer holds it.</summary>
    [Alias("Renew")]
    Task<bool> Renew(long sessionId);
}
