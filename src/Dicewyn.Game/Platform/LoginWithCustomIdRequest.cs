namespace Dicewyn.Game.Platform;

/// <summary>Sign-in with a custom id (the device's guest id).</summary>
/// <param name="CustomId">The id; 1 to 100 characters.</param>
/// <param name="CreateAccount">Create the account when none has this id.</param>
public sealed record LoginWithCustomIdRequest(string CustomId, bool CreateAccount);
