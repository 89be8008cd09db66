namespace Dicewyn.Engine.UI;

/// <summary>
/// While enabled, its object and everything below it take no clicks and no keyboard focus, and are
/// drawn as they are: for a window that is closing through an animation, so that the next click
/// already reaches what lies below it.
/// </summary>
public sealed class IgnoreInput : Behaviour
{
}
