using System.Numerics;
using Dicewyn.Engine.Input;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// Reads mouse and keyboard into the engine's input state once a frame. A script's clicks and keys
/// come in through <see cref="Inject"/> and take the place of the mouse for the frames they need.
/// </summary>
public sealed class WindowInput
{
    private static readonly (KeyboardKey From, Key To, bool Repeats)[] Keys =
    [
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.A, Key.A, false),
        (KeyboardKey.C, Key.C, false),
        (KeyboardKey.V, Key.V, false),
        (KeyboardKey.X, Key.X, false),
        (KeyboardKey.F1, Key.F1, false),
        (KeyboardKey.F12, Key.F12, false),
    ];

    private readonly Queue<Action<InputState>> injected = new();
    private Vector2 lastMouse = new(float.NaN, float.NaN);
    private bool scripted;
    private bool releaseDue;

    public InputState State { get; } = new();

    /// <summary>True while injected frames are still to be played.</summary>
    public bool Busy => injected.Count > 0;

    /// <summary>Queues one frame's worth of input changes (a script's press, release, key or text).</summary>
    public void Inject(Action<InputState> frame) => injected.Enqueue(frame);

    /// <summary>Fills the state for the coming frame.</summary>
    public void Read()
    {
        var mouse = Raylib.GetMousePosition();
        var pressed = MouseButtonEvents.TakePresses() > 0;
        var moved = !float.IsNaN(lastMouse.X) && Vector2.DistanceSquared(mouse, lastMouse) > 0.25f;
        lastMouse = mouse;
        if (injected.TryDequeue(out var frame))
        {
            scripted = true;
            frame(State);
        }
        else if (releaseDue)
        {
            // The second half of a click that came whole within one frame.
            releaseDue = false;
            State.PointerPosition = mouse;
            State.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        else if (!scripted || moved || Raylib.IsMouseButtonDown(MouseButton.Left) || pressed)
        {
            // A real mouse takes over again as soon as it moves or presses.
            scripted = false;
            State.PointerPosition = mouse;
            State.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (!State.PointerDown && pressed)
            {
                // Press and release both arrived since the last frame, so the button reads as up: the
                // engine is shown the press now and the release on the next frame, and the click counts.
                State.PointerDown = true;
                releaseDue = true;
            }
        }
        State.WheelDelta += Raylib.GetMouseWheelMove();
        State.Control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        State.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (from, to, repeats) in Keys)
        {
            if (Raylib.IsKeyPressed(from) || (repeats && Raylib.IsKeyPressedRepeat(from)))
            {
                State.KeysPressed.Add(to);
            }
        }
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (cp >= 0x20 && cp != 0x7F)
            {
                State.Typed.Append(char.ConvertFromUtf32(cp));
            }
        }
    }

}
