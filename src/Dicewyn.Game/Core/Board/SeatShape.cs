namespace Dicewyn.Game.Core.Board;

/// <summary>The shape a seat carries besides its colour when colour-blind play is on.</summary>
public enum SeatShape
{
    Circle,
    Square,
    Triangle,
    Diamond,
}
