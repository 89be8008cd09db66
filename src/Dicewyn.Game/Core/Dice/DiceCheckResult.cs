namespace Dicewyn.Game.Core.Dice;

/// <summary>The outcome of a dice check: the line to show, and the first roll that differs, if one does.</summary>
public sealed record DiceCheckResult(bool Verified, string Message, int? DifferingRoll)
{
    public static DiceCheckResult Failed(string message, int? roll = null) => new(false, message, roll);
}
