using Orleans.Concurrency;

namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>The count of visible rooms in one lobby of one version.</summary>
[Alias("dicewyn.ILobbyGrain")]
public interface ILobbyGrain : IGrainWithStringKey
{
    [OneWay, Alias("Adjust")]
    Task Adjust(int delta);

    [Alias("Count")]
    Task<int> Count();
}
