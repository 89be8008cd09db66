using System.Numerics;
using System.Text;

namespace Dicewyn.Engine.Input;

/// <summary>
/// What the host read from the devices for one frame. The host keeps one instance, fills it
/// before each <see cref="World.Tick(float, InputState?)"/> and calls <see cref="BeginFrame"/>
/// after, so nothing is allocated per frame.
/// </summary>
public sealed class InputState
{
    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the main pointer button is held.</summary>
    public bool PointerDown { get; set; }

    /// <summary>Wheel notches this frame; positive scrolls up.</summary>
    public float WheelDelta { get; set; }

    /// <summary>Whether Control is held.</summary>
    public bool Control { get; set; }

    /// <summary>Whether Shift is held.</summary>
    public bool Shift { get; set; }

    /// <summary>Keys pressed this frame, in order.</summary>
    public List<Key> KeysPressed { get; } = [];

    /// <summary>Characters typed this frame.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Clears what belongs to one frame (keys, typed text, wheel); pointer and modifiers stay.</summary>
    public void BeginFrame()
    {
        KeysPressed.Clear();
        Typed.Clear();
        WheelDelta = 0f;
    }
}
