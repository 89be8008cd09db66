using Xunit;
namespace Dicewyn.Server.Tests.Realtime;

/// <summary>Room and chat tests share one server.</summary>
[CollectionDefinition(Name)]
public sealed class RealtimeCollection : ICollectionFixture<RealtimeServerFixture>
{
    public const string Name = "realtime server";
}
