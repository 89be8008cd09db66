using Xunit;

namespace Dicewyn.Server.Tests.Support;

/// <summary>API tests share one server; each test signs in its own fresh players.</summary>
[CollectionDefinition(Name)]
public sealed class ApiCollection : ICollectionFixture<SqliteServerFixture>
{
    public const string Name = "api";
}
