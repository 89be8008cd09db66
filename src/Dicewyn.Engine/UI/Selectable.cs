namespace Dicewyn.Engine.UI;

/// <summary>
/// Base of the clickable widgets. It receives a click when the pointer is pressed and released
/// on it (or on a graphic below it in the hierarchy) while it is the topmost thing hit, and tints
/// its <see cref="targetGraphic"/> after its <see cref="currentState"/>.
/// </summary>
public abstract class Selectable : Behaviour
{
    private Graphic? target;
    internal bool hovered;
    internal bool pressed;
    internal bool selected;

    /// <summary>Whether the widget reacts to clicks.</summary>
    public bool interactable { get; set; } = true;

    /// <summary>Whether Tab and the arrow keys stop on it.</summary>
    public bool navigable { get; set; } = true;

    /// <summary>True while it has the keyboard's focus (Tab, arrows), shown with a frame.</summary>
    public bool isSelected => selected;

    /// <summary>Tints per visual state.</summary>
    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>The graphic tinted by the state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic
    {
        get => target;
        set
        {
            if (target is not null && ReferenceEquals(target.tintSource, this))
            {
                target.tintSource = null;
            }
            target = value;
            if (value is not null)
            {
                value.tintSource = this;
            }
        }
    }

    /// <summary>The visual state now.</summary>
    public SelectionState currentState =>
        !interactable ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered || selected ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True when a click now would do something.</summary>
    public bool IsClickable => interactable && isActiveAndEnabled;

    internal override void OnCloned()
    {
        base.OnCloned();
        hovered = false;
        pressed = false;
        selected = false;
    }

    /// <summary>Gives it the keyboard's focus, as Tab would.</summary>
    public void Select() => World.InputRouter.Select(this);

    internal abstract void Click();
}
