using Dicewyn.Server.Storage;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// Whether one player may watch another's match: they must be friends both ways (each has the other in its
/// friends list), the player must not have blocked the watcher, and the player must not have switched watching
/// off (its record's private entry <see cref="AllowWatchingKey"/> holding "0"). The watcher is always the
/// authenticated connection.
/// </summary>
internal sealed class WatchCheck(IBackendStore store)
{
    /// <summary>The record entry the game writes when the player switches watching off ("0") or on ("1").</summary>
    public const string AllowWatchingKey = "AllowWatching";

    /// <summary>Why the watch is refused, or null when it may go ahead.</summary>
    public async Task<string?> RefusalAsync(string watcher, string player)
    {
        if (string.Equals(watcher, player, StringComparison.Ordinal))
        {
            return "You cannot watch your own match";
        }

        const string NotFriends = "Only friends can watch each other's matches";
        var theirs = await store.ListFriendsAsync(player).ConfigureAwait(false);
        if (!theirs.Any(f => string.Equals(f.FriendId, watcher, StringComparison.Ordinal)))
        {
            return NotFriends;
        }

        var mine = await store.ListFriendsAsync(watcher).ConfigureAwait(false);
        if (!mine.Any(f => string.Equals(f.FriendId, player, StringComparison.Ordinal))
            || await store.HasBlockedAsync(player, watcher).ConfigureAwait(false))
        {
            return NotFriends;
        }

        var data = await store.GetUserDataAsync(player, includePrivate: true).ConfigureAwait(false);
        return data.Any(e => string.Equals(e.Key, AllowWatchingKey, StringComparison.Ordinal) && string.Equals(e.Value, "0", StringComparison.Ordinal))
            ? "This player does not allow watching"
            : null;
    }
}
