using System.Numerics;

namespace Dicewyn.Engine.Input;

/// <summary>The current world's input for this frame.</summary>
public static class Input
{
    /// <summary>Raised when the player asks to go back (Escape outside a text input).</summary>
    public static event Action? back
    {
        add => World.Current.InputRouter.Back += value;
        remove => World.Current.InputRouter.Back -= value;
    }

    /// <summary>The pointer on the canvas.</summary>
    public static Vector2 mousePosition => World.Current.InputRouter.PointerCanvas;

    /// <summary>Whether the main pointer button is held.</summary>
    public static bool GetMouseButton() => World.Current.InputRouter.PointerDown;

    /// <summary>Whether the key was pressed this frame.</summary>
    public static bool GetKeyDown(Key key) => World.Current.InputRouter.KeyDown(key);

    /// <summary>The text input that has the keyboard, or null.</summary>
    public static UI.InputField? focusedInput => World.Current.InputRouter.Focused;
}
