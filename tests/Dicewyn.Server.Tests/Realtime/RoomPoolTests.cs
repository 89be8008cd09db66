/*
 * Exercises the pool of emptied rooms kept for reuse. Draw hands out a kept room's name for the
 * version or else a new one, TryKeep takes back a name this pool drew, and Forget removes a
 * retired room.
 */
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Realtime;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

public sealed class RoomPoolTests
{
    [Fact]
    public void A_kept_room_goes_once_to_its_own_version_and_a_name_not_drawn_here_or_forgotten_never_does()
    {
        var pool = new RoomPool();
        var name = pool.Draw("v1");
        Assert.True(pool.TryKeep(RoomKeys.Room("v1", name), "v1", name));
        Assert.NotEqual(name, pool.Draw("v2"));
        Assert.Equal(name, pool.Draw("v1"));
        // The previous draw used up the kept room, so the same name must not come a second time.
        Assert.NotEqual(name, pool.Draw("v1"));

        // A code a player chose is never handed to someone else.
        Assert.False(pool.TryKeep(RoomKeys.Room("v1", "13572468"), "v1", "13572468"));

        // A kept room that was retired meanwhile is skipped.
        var retired = pool.Draw("v1");
        Assert.True(pool.TryKeep(RoomKeys.Room("v1", retired), "v1", retired));
        pool.Forget(RoomKeys.Room("v1", retired));
        Assert.NotEqual(retired, pool.Draw("v1"));
    }

    [Fact]
    public void At_most_the_capacity_is_kept_and_retired_rooms_give_their_places_back()
    {
        var pool = new RoomPool();
        // All names are drawn before any is kept, so no draw can return a kept one; there is one
        // more than fits.
        var names = Enumerable.Range(0, RoomPool.Capacity + 1).Select(_ => pool.Draw("v")).ToArray();
        var kept = names.Count(n => pool.TryKeep(RoomKeys.Room("v", n), "v", n));
        Assert.Equal(RoomPool.Capacity, kept);

        // Retired rooms make room again.
        foreach (var name in names.Take(RoomPool.Capacity))
        {
            pool.Forget(RoomKeys.Room("v", name));
        }

        var next = pool.Draw("w");
        // This would be refused if the forgotten rooms still counted towards the capacity.
        Assert.True(pool.TryKeep(RoomKeys.Room("w", next), "w", next));
        Assert.Equal(next, pool.Draw("w"));
    }
}
