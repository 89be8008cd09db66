using System.Numerics;
using Dicewyn.Engine.Input;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine.Hosting;

/// <summary>
/// One world of a <see cref="HeadlessHost"/>, with the player's actions: click an object by path,
/// type into an input, press a key, send the application to the background.
/// </summary>
public sealed class HeadlessClient
{
    private readonly HeadlessHost host;

    internal HeadlessClient(HeadlessHost host, World world)
    {
        this.host = host;
        World = world;
    }

    /// <summary>The client's world.</summary>
    public World World { get; }

    internal InputState Input { get; } = new();

    /// <summary>The active object at a path from a root ("Canvas/PlayButton"), or by name anywhere; null when missing.</summary>
    public GameObject? Find(string path)
    {
        using (World.Enter())
        {
            return World.FindObject(path, includeInactive: false);
        }
    }

    /// <summary>The component of an active object at a path; fails clearly when missing.</summary>
    public T Get<T>(string path) where T : class
    {
        var target = Resolve(path);
        return target.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");
    }

    /// <summary>
    /// Clicks the widget at <paramref name="path"/> and runs one frame. Fails clearly when the path
    /// is missing or inactive, has no clickable widget, the widget is not interactable, or an open
    /// dialog covers it.
    /// </summary>
    public void Click(string path) => Click(Resolve(path), path);

    /// <summary>
    /// Clicks the widget on <paramref name="target"/> as <see cref="Click(string)"/> clicks one by
    /// path, for a caller that holds the object already (an auto-player clicks a thousand times a match).
    /// </summary>
    public void Click(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed || !target.activeInHierarchy)
        {
            throw new InvalidOperationException($"'{target.name}' cannot be clicked: it is {(target.IsDestroyed ? "destroyed" : "inactive")}.");
        }
        Click(target, null);
    }

    private void Click(GameObject target, string? path)
    {
        // The path is only spelled out for a failure.
        string Named() => path ?? target.path;
        var selectable = target.GetComponent<Selectable>()
            ?? throw new InvalidOperationException($"'{Named()}' cannot be clicked: it has no button, toggle or input.");
        if (!selectable.isActiveAndEnabled)
        {
            throw new InvalidOperationException($"'{Named()}' cannot be clicked: its {selectable.GetType().Name} is disabled.");
        }
        if (!selectable.interactable)
        {
            throw new InvalidOperationException($"'{Named()}' cannot be clicked: its {selectable.GetType().Name} is not interactable.");
        }
        if (World.InputRouter.IsBlockedByModal(target, out var blocker))
        {
            throw new InvalidOperationException($"'{Named()}' cannot be clicked: the dialog '{blocker!.gameObject.path}' is open over it.");
        }
        using (World.Enter())
        {
            World.InputRouter.Click(selectable);
        }
        host.Step();
    }

    /// <summary>Clicks at a canvas point through the hit test, as a pointer press and release, and runs two frames.</summary>
    public void ClickAt(Vector2 canvasPoint)
    {
        Input.PointerPosition = World.Display.CanvasToPixel(canvasPoint);
        Input.PointerDown = true;
        host.Step();
        Input.PointerDown = false;
        host.Step();
    }

    /// <summary>Focuses the input at <paramref name="path"/> (as a click would) and types the text through its validation and limit, then runs one frame.</summary>
    public void Type(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var target = Resolve(path);
        var field = target.GetComponent<InputField>()
            ?? throw new InvalidOperationException($"'{path}' is not a text input.");
        if (!field.IsClickable)
        {
            throw new InvalidOperationException($"'{path}' cannot be typed into: it is disabled or not interactable.");
        }
        if (World.InputRouter.IsBlockedByModal(target, out var blocker))
        {
            throw new InvalidOperationException($"'{path}' cannot be typed into: the dialog '{blocker!.gameObject.path}' is open over it.");
        }
        using (World.Enter())
        {
            World.InputRouter.Focus(field);
        }
        Input.Typed.Append(text);
        host.Step();
    }

    /// <summary>Presses a key ("Escape", "Enter", "Backspace", ...) in the next frame and runs it, with Control or Shift held when asked.</summary>
    public void Key(string keyName, bool control = false, bool shift = false)
    {
        if (!Enum.TryParse<Key>(keyName, ignoreCase: true, out var key) || !Enum.IsDefined(key))
        {
            throw new ArgumentException($"'{keyName}' is not a known key ({string.Join(", ", Enum.GetNames<Key>())}).", nameof(keyName));
        }
        Input.KeysPressed.Add(key);
        var (wasControl, wasShift) = (Input.Control, Input.Shift);
        Input.Control |= control;
        Input.Shift |= shift;
        try
        {
            host.Step();
        }
        finally
        {
            (Input.Control, Input.Shift) = (wasControl, wasShift);
        }
    }

    /// <summary>Sends the application to the background (true) or brings it back (false).</summary>
    public void Pause(bool paused) => World.SetApplicationPause(paused);

    private GameObject Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        using (World.Enter())
        {
            var found = World.FindObject(path, includeInactive: true)
                ?? throw new InvalidOperationException($"No object at '{path}' in scene '{World.ActiveScene.name}'.");
            if (!found.activeInHierarchy)
            {
                throw new InvalidOperationException($"'{path}' is inactive.");
            }
            return found;
        }
    }
}
