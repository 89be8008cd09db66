namespace Dicewyn.Engine.Input;

/// <summary>Keys the engine and the game react to.</summary>
public enum Key
{
    /// <summary>Escape: the "back" signal, or the end of an edit.</summary>
    Escape,

    /// <summary>Enter: ends an edit.</summary>
    Enter,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>Deletes before the caret.</summary>
    Backspace,

    /// <summary>Deletes after the caret.</summary>
    Delete,

    /// <summary>Caret left.</summary>
    Left,

    /// <summary>Caret right.</summary>
    Right,

    /// <summary>Up.</summary>
    Up,

    /// <summary>Down.</summary>
    Down,

    /// <summary>Caret to the start.</summary>
    Home,

    /// <summary>Caret to the end.</summary>
    End,

    /// <summary>Space bar.</summary>
    Space,

    /// <summary>The A key.</summary>
    A,

    /// <summary>The C key (copy with Control).</summary>
    C,

    /// <summary>The V key (paste with Control).</summary>
    V,

    /// <summary>The X key (cut with Control).</summary>
    X,

    /// <summary>F1.</summary>
    F1,

    /// <summary>F12.</summary>
    F12,
}
