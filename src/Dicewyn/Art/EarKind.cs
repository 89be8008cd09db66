namespace Dicewyn.Art;

/// <summary>Ear shapes of the animal faces.</summary>
public enum EarKind
{
    None,
    Round,
    Pointy,
    Long,
    Floppy,
    Tufts,
    Big,
    Side,
}
