using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>Counts the visible rooms of one lobby; rooms report when they appear and disappear.</summary>
internal sealed class LobbyGrain : Grain, ILobbyGrain
{
    private int count;

    public Task Adjust(int delta)
    {
        count = Math.Max(0, count + delta);
        return Task.CompletedTask;
    }

    public Task<int> Count() => Task.FromResult(count);
}
