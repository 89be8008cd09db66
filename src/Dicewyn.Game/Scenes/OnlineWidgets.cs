/*
 * Makes the user interface parts from which the scene classes assemble their screens. Layer and
 * Panel are the base: Button, Input and Window put their parts on a Panel, and Label adds the
 * texts. A window is made in two steps, Window first and FinishWindow after the contents, because
 * the second one deactivates the layer. The methods keep no state of their own; they return the
 * object or component for the caller to wire up.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Scenes;

/// <summary>Small builders for the login and menu layouts: panels, labels, buttons and inputs.</summary>
internal static class OnlineWidgets
{
    public static readonly Color PanelColor = Color.FromBytes(28, 36, 64, 235);
    public static readonly Color ButtonColor = Color.FromBytes(245, 180, 40);
    /// <summary>
    /// Doubles as a marker: Button compares its colour argument with this value to choose the blue
    /// sprite.
    /// </summary>
    public static readonly Color SecondaryColor = Color.FromBytes(80, 120, 200);
    public static readonly Color InputColor = Color.FromBytes(250, 250, 250);
    public static readonly Color TextColor = Color.FromBytes(255, 255, 255);
    public static readonly Color DarkText = Color.FromBytes(30, 30, 40);
    public static readonly Color NoticeColor = Color.FromBytes(255, 120, 110);

    /// <summary>
    /// Anchors are fractions of the parent, so this is its middle. Offsets count from the anchor,
    /// with negative y upwards: window titles use it to reach the top edge.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    /// <summary>A full-screen layer with a canvas.</summary>
    public static GameObject Layer(string name, int order, GameObject? parent = null)
    {
        // Without a parent the layer becomes a root object; with one it is added as its child.
        var layer = parent is null ? new GameObject(name) : parent.AddChild(name);
        layer.AddComponent<Canvas>().sortingOrder = order;
        layer.transform.Stretch();
        return layer;
    }

    /// <summary>A coloured rectangle placed by its anchor and offset.</summary>
    public static GameObject Panel(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string? sprite = null)
    {
        var panel = parent.AddChild(name);
        panel.transform.Place(anchor, offset, size);
        var image = panel.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return panel;
    }

    /// <summary>A text label.</summary>
    public static Text Label(GameObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size, int fontSize = 26, Color? color = null)
    {
        var label = parent.AddChild(name);
        label.transform.Place(anchor, offset, size);
        var component = label.AddComponent<Text>();
        component.text = text;
        component.fontSize = fontSize;
        // A Color cannot be a constant default argument, so null stands for the usual text colour.
        component.color = color ?? TextColor;
        // Labels lie on top of buttons and inputs; they must not catch the pointer meant for the
        // control below.
        component.raycastTarget = false;
        return component;
    }

    /// <summary>A button with a caption, calling <paramref name="onClick"/>.</summary>
    public static Button Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick, Color? color = null)
    {
        // The colour only selects a sprite and is not used as a tint. SecondaryColor gives
        // "button-blue"; null or another colour gives "button-green".
        var secondary = color is { } tint && tint == SecondaryColor;
        var panel = Panel(parent, name, anchor, offset, size, Color.white, secondary ? "button-blue" : "button-green");
        var button = panel.AddComponent<Button>();
        button.targetGraphic = panel.GetComponent<Image>();
        // Registered here, ahead of the caller's action, so callers need not add the click sound
        // themselves.
        button.onClick.AddListener(Menu.ClickSound.Play);
        button.onClick.AddListener(onClick);
        Label(panel, "Text", caption, Center, Vector2.Zero, size, 26, TextColor).bold = true;
        return button;
    }

    /// <summary>
    /// A modal window: a panel over the dimmed screen, a title and a close button ("X") that Escape
    /// presses too. Call <see cref="FinishWindow"/> once its contents are in place.
    /// </summary>
    public static (GameObject Layer, GameObject Panel, ModalDialog Modal) Window(string name, string title, Vector2 size, Action? close = null, int order = 40)
    {
        var layer = Layer(name, order);
        var modal = layer.AddComponent<ModalDialog>();
        var panel = Panel(layer, "Panel", Center, Vector2.Zero, size, Color.white, "panel-dark");
        // Half the height up and 40 back down puts the title just inside the top edge: a 560 by
        // 280 window has it at y = -100, with the X at (240, -100).
        Label(panel, "Title", title, Center, new Vector2(0, -size.Y / 2 + 40), new Vector2(size.X - 120, 50), 32).bold = true;
        // Callers with their own cancel button overwrite this one and hide it by looking up the
        // name "CloseButton", so renaming it would leave the X visible there.
        modal.cancelButton = Button(panel, "CloseButton", "X", Center, new Vector2(size.X / 2 - 40, -size.Y / 2 + 40), new Vector2(50, 50),
            close ?? (() => Menu.WindowTransitionController.Hide(layer)), SecondaryColor);
        return (layer, panel, modal);
    }

    /// <summary>Adds the show and hide animations and closes the window until it is opened.</summary>
    public static void FinishWindow(GameObject layer)
    {
        // Call it once per layer, since each call adds another controller. The layer is then
        // switched off directly, with no hide animation.
        layer.AddComponent<Menu.WindowTransitionController>();
        layer.SetActive(false);
    }

    /// <summary>An on/off switch with a caption beside it.</summary>
    public static Toggle Switch(GameObject parent, string name, string caption, Vector2 offset)
    {
        var row = parent.AddChild(name);
        row.transform.Place(Center, offset, new Vector2(460, 56));
        Label(row, "Label", caption, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(320, 50), 26).alignment = TextAnchor.MiddleLeft;
        var box = Panel(row, "Switch", new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(110, 50), Color.white, "button-blue");
        // The green image covers the blue box and is the toggle's graphic, so switching off
        // uncovers the blue.
        var on = Panel(box, "On", Center, Vector2.Zero, new Vector2(110, 50), Color.white, "button-green");
        on.GetComponent<Image>()!.raycastTarget = false;
        var text = Label(box, "Text", "ON", Center, Vector2.Zero, new Vector2(110, 50), 24);
        text.bold = true;
        var toggle = box.AddComponent<Toggle>();
        toggle.targetGraphic = box.GetComponent<Image>();
        toggle.graphic = on.GetComponent<Image>();
        // Matches the "ON" text the switch is built with, and raises no change event while the
        // screen is still being put together.
        toggle.SetIsOnWithoutNotify(true);
        var shown = box.AddComponent<Menu.ToggleCaption>();
        shown.toggle = toggle;
        shown.caption = text;
        return toggle;
    }

    /// <summary>A text input with a placeholder.</summary>
    public static InputField Input(GameObject parent, string name, string placeholder, Vector2 anchor, Vector2 offset, Vector2 size,
        InputType type = InputType.Standard, int limit = 64)
    {
        var panel = Panel(parent, name, anchor, offset, size, InputColor);
        var input = panel.AddComponent<InputField>();
        input.targetGraphic = panel.GetComponent<Image>();
        input.inputType = type;
        input.characterLimit = limit;
        // Text and placeholder share one place, 20 narrower than the field: a 440 wide input
        // leaves 420, a margin of 10 on each side.
        input.textComponent = Label(panel, "Text", "", Center, Vector2.Zero, size - new Vector2(20, 0), 24, DarkText);
        var hint = Label(panel, "Placeholder", placeholder, Center, Vector2.Zero, size - new Vector2(20, 0), 24, Color.gray);
        input.placeholder = hint;
        return input;
    }
}
