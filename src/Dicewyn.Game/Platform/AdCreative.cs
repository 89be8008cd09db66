namespace Dicewyn.Game.Platform;

/// <summary>One filled ad: the game's picture it shows and its caption.</summary>
public sealed record AdCreative(string Placement, AdFormat Format, string Picture, string Caption);
