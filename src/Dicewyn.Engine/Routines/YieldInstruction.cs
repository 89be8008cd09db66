namespace Dicewyn.Engine.Routines;

/// <summary>Base of the values a routine yields to tell the engine when to resume it.</summary>
public abstract class YieldInstruction
{
}
