namespace Dicewyn.Engine.UI;

/// <summary>Clips the object's descendants to its rectangle, for drawing and for clicks.</summary>
public sealed class RectMask : Component
{
}
