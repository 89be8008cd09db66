namespace Dicewyn.Art;

/// <summary>The four corner colours of the board.</summary>
public enum SeatColour
{
    Red,
    Green,
    Blue,
    Yellow,
}
