namespace Dicewyn.Game.Menu;

/// <summary>One row of the finish window.</summary>
/// <param name="Name">Display name.</param>
/// <param name="Avatar">Avatar sprite handle, or null.</param>
/// <param name="Highlighted">The local player's row.</param>
/// <param name="ShowsPlace">The row keeps its place mark.</param>
/// <param name="Badged">The row's player is a bot shown as one.</param>
public sealed record FinishWindowRow(string Name, string? Avatar, bool Highlighted, bool ShowsPlace, bool Badged = false);
