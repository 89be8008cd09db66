using Xunit;

namespace Dicewyn.EndToEnd.Tests.Support;

/// <summary>The end-to-end tests share one server.</summary>
[CollectionDefinition(Name)]
public sealed class GameServerCollection : ICollectionFixture<GameServer>
{
    /// <summary>The collection's name.</summary>
    public const string Name = "game server";
}
