namespace Dicewyn.Engine.UI;

/// <summary>Whether a text input shows what is typed.</summary>
public enum InputType
{
    /// <summary>Shows the text.</summary>
    Standard,

    /// <summary>Shows one mask character per character.</summary>
    Password,
}
