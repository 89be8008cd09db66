/*
 * Answers a script's questions about the scene and turns its commands into queued work. Lookups go
 * through Find and reads of components happen inside world.Enter(). Click, Type and Key only queue
 * frames in the WindowInput, so they return before anything is played, and Busy stays true until
 * the queue is empty. Commands that can be refused return a message, or null once accepted.
 * Separately, Tick drives an AutoPlayer after AutoPlay has been called.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Input;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Scenes;
using Dicewyn.Scripting;

namespace Dicewyn.Window;

/// <summary>
/// A script's view of the window: objects are found by path in the world, and clicks, typing and
/// keys go in through the same input state the mouse and keyboard fill.
/// </summary>
public sealed class WindowScriptTarget(World world, WindowInput input, WindowScreenshots screenshots, Action quit, Func<bool> artReady) : IScriptTarget
{
    public bool Busy => input.Busy;

    public bool ArtReady => artReady();

    public string SceneName => world.ActiveScene.name ?? "";

    /// <summary>
    /// Find includes inactive objects, so a hidden one gives (true, false) and a missing one
    /// (false, false).
    /// </summary>
    public (bool Exists, bool Active) Probe(string path)
    {
        var found = Find(path);
        return (found is not null, found?.activeInHierarchy ?? false);
    }

    public string? TextOf(string path)
    {
        var found = Find(path);
        if (found is null)
        {
            return null;
        }
        using (world.Enter())
        {
            // Only null moves on to the next source, so an empty input field returns "" and not
            // the text of a child. The last step reaches a label held by a child, as on a button.
            return found.GetComponent<InputField>()?.text
                ?? found.GetComponent<Text>()?.text
                ?? found.GetComponentInChildren<Text>()?.text;
        }
    }

    public string? Click(string path)
    {
        var problem = Clickable(path, out var target);
        if (problem is not null)
        {
            return problem;
        }
        PressAt(target!);
        return null;
    }

    public string? Type(string path, string text)
    {
        var problem = Clickable(path, out var target);
        if (problem is not null)
        {
            return problem;
        }
        using (world.Enter())
        {
            if (target!.GetComponent<InputField>() is null)
            {
                return "it is not a text input";
            }
        }
        // The press takes three frames and the text comes in the fourth, so the field has been
        // clicked before the characters arrive.
        PressAt(target);
        input.Inject(s => s.Typed.Append(text));
        return null;
    }

    public void Key(string name)
    {
        // The name must match a Key member, case included; Enum.Parse throws on an unknown one
        // before anything is queued.
        var key = Enum.Parse<Key>(name);
        input.Inject(s => s.KeysPressed.Add(key));
    }

    public void Screenshot(string file) => screenshots.Capture(Path.GetFullPath(file));

    public string? Share(string text)
    {
        IShareSheet? sheet;
        using (world.Enter())
        {
            sheet = PlatformPlugins.Current.ShareSheet;
        }
        if (sheet is null)
        {
            return "there is no share sheet";
        }
        // The line tells a test where the picture went and what the clipboard holds now.
        sheet.Share(text, "Dicewyn", withScreenshot: true,
            result => world.Logger.Info($"Shared: {result ?? "nothing"}; the clipboard holds: {world.Services.Clipboard.GetText()}"));
        // Null means only that a sheet took the request; the outcome is logged when the callback
        // runs.
        return null;
    }

    public void Quit() => quit();

    private bool autoPlaying;
    private AutoPlayer? autoPlayer;
    private double lastTick = double.NaN;

    public void AutoPlay() => autoPlaying = true;

    // Each match scene has its own buttons: the stand-in player follows the scene that is shown.
    public void Tick(double now)
    {
        // The first call counts as zero seconds. lastTick also moves on while auto play is off, so
        // switching it on later doesn't hand the player the whole wait as one step.
        var elapsed = double.IsNaN(lastTick) ? 0 : now - lastTick;
        lastTick = now;
        if (!autoPlaying)
        {
            return;
        }
        using (world.Enter())
        {
            // The player is kept while its Dice is active and enabled; otherwise the scene is
            // searched again on each tick until a controller with dice turns up.
            if (autoPlayer is { Dice.isActiveAndEnabled: true })
            {
                autoPlayer.Update(elapsed);
                return;
            }
            var screen = world.ActiveScene.name == GameSceneBuilder.SceneName ? EngineObject.FindObjectOfType<GameGUIController>() : null;
            autoPlayer = screen is { PlayersDices.Length: > 0 } ? AutoPlayer.ForLocalSeat(screen, lit => 0, LocalAutoPlay.ThinkSeconds) : null;
        }
    }

    private GameObject? Find(string path)
    {
        using (world.Enter())
        {
            return GameObject.Find(path, includeInactive: true);
        }
    }

    /// <summary>
    /// Returns null only when target is set, active and clickable, which is what lets callers use
    /// target without a null check.
    /// </summary>
    private string? Clickable(string path, out GameObject? target)
    {
        target = Find(path);
        if (target is null)
        {
            return $"no object at that path in scene \"{SceneName}\"";
        }
        if (!target.activeInHierarchy)
        {
            return "it is inactive";
        }
        using (world.Enter())
        {
            var selectable = target.GetComponent<Selectable>();
            if (selectable is null)
            {
                return "it has no button, toggle or input to click";
            }
            return selectable.IsClickable ? null : "it is not interactable";
        }
    }

    // Hover, press and release at the middle of the object, one frame each, as a mouse would.
    private void PressAt(GameObject target)
    {
        System.Numerics.Vector2 pixel;
        using (world.Enter())
        {
            pixel = world.Display.CanvasToPixel(target.transform.GetWorldRect().center);
        }
        // WindowInput.Read plays one queued action a frame. The pixel is worked out once, at
        // queueing, and the last two actions leave the position alone, so press and release land
        // where the hover was.
        input.Inject(s => { s.PointerPosition = pixel; s.PointerDown = false; });
        input.Inject(s => s.PointerDown = true);
        input.Inject(s => s.PointerDown = false);
    }
}
