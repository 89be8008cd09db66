namespace Dicewyn.Game.Platform;

/// <summary>Asks for the room-service token.</summary>
/// <param name="ApplicationId">The room service's application id; leading and trailing blanks are ignored.</param>
public sealed record GetRoomTokenRequest(string ApplicationId);
