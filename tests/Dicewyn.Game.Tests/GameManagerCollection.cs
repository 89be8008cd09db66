using Xunit;

namespace Dicewyn.Game.Tests;

/// <summary>Tests that touch the process-wide game state run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameManagerCollection
{
    public const string Name = "Game state";
}
