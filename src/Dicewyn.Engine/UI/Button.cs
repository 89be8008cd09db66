namespace Dicewyn.Engine.UI;

/// <summary>A push button: <see cref="onClick"/> runs when clicked while interactable.</summary>
public sealed class Button : Selectable
{
    /// <summary>Runs on every click.</summary>
    public EngineEvent onClick { get; private set; } = new();

    internal override void OnCloned()
    {
        base.OnCloned();
        onClick = new EngineEvent();
    }

    internal override void Click()
    {
        if (IsClickable)
        {
            onClick.Invoke();
        }
    }
}
