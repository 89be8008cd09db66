namespace Dicewyn.Engine.UI;

/// <summary>
/// Makes its object a modal dialog while active: it is drawn above everything over a dimming
/// backdrop, and clicks reach only the topmost open dialog.
/// </summary>
public sealed class ModalDialog : Behaviour
{
    /// <summary>The colour laid over everything below the dialog.</summary>
    public Color backdrop { get; set; } = new(0f, 0f, 0f, 0.55f);

    /// <inheritdoc />
    protected override void OnEnable() => World.InputRouter.OpenModal(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.InputRouter.CloseModal(this);
}
