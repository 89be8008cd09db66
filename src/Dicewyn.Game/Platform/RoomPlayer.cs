namespace Dicewyn.Game.Platform;

/// <summary>A player in a room.</summary>
/// <param name="ActorNumber">Numbered from 1 in order of joining; never reused in a room.</param>
/// <param name="Name">The player's name: its authenticated backend id.</param>
public sealed record RoomPlayer(int ActorNumber, string Name);
