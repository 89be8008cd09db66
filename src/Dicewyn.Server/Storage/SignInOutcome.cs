namespace Dicewyn.Server.Storage;

/// <summary>The account a custom-id or social sign-in reached, and whether that sign-in created it.</summary>
public sealed record SignInOutcome(Account Account, bool Created);
