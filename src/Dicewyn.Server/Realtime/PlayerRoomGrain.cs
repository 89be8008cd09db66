using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>The room one user plays a match in, in memory only: a server started again has no running matches.</summary>
internal sealed class PlayerRoomGrain : Grain, IPlayerRoomGrain
{
    private string? room;

    public Task Set(string roomName)
    {
        room = roomName;
        return Task.CompletedTask;
    }

    public Task Clear(string roomName)
    {
        if (string.Equals(room, roomName, StringComparison.Ordinal))
        {
            room = null;
            DeactivateOnIdle();
        }

        return Task.CompletedTask;
    }

    public Task<string?> Get()
    {
        if (room is null)
        {
            DeactivateOnIdle();
        }

        return Task.FromResult(room);
    }
}
