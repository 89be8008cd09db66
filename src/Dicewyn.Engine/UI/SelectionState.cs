namespace Dicewyn.Engine.UI;

/// <summary>The visual state of a clickable widget.</summary>
public enum SelectionState
{
    /// <summary>Idle.</summary>
    Normal,

    /// <summary>The pointer is over it.</summary>
    Highlighted,

    /// <summary>The pointer is held down on it.</summary>
    Pressed,

    /// <summary>Not interactable.</summary>
    Disabled,
}
