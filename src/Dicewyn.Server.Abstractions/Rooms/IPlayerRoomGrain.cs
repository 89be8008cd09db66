namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>
/// Where one user plays a match now, keyed by <see cref="Presence.PresenceKeys.User"/>: told by the room when its
/// match begins and when the user is out of it, read to find a friend's match to watch.
/// </summary>
[Alias("dicewyn.IPlayerRoomGrain")]
public interface IPlayerRoomGrain : IGrainWithStringKey
{
    /// <summary>The user plays in the named room.</summary>
    [Alias("Set")]
    Task Set(string roomName);

    /// <summary>The user is out of the named room (a later room of its own is kept).</summary>
    [Alias("Clear")]
    Task Clear(string roomName);

    /// <summary>The room the user plays a match in, or null.</summary>
    [Alias("Get")]
    Task<string?> Get();
}
