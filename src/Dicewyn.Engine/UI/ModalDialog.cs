namespace Dicewyn.Engine.UI;

/// <summary>
/// Makes its object a modal dialog while active: it is drawn above everything over a dimming
/// backdrop, and clicks and the keyboard reach only the topmost open dialog. Escape runs
/// <see cref="onCancel"/> (or clicks <see cref="cancelButton"/>); Enter outside a text input clicks
/// <see cref="submitButton"/>.
/// </summary>
public sealed class ModalDialog : Behaviour
{
    /// <summary>The colour laid over everything below the dialog.</summary>
    public Color backdrop { get; set; } = new(0f, 0f, 0f, 0.55f);

    /// <summary>The button Escape presses; the dialog simply closes when there is none.</summary>
    public Button? cancelButton { get; set; }

    /// <summary>The button Enter presses.</summary>
    public Button? submitButton { get; set; }

    /// <summary>Runs on Escape instead of the cancel button, when set.</summary>
    public Action? onCancel { get; set; }

    /// <summary>Closes the dialog the way Escape does.</summary>
    public void Cancel()
    {
        if (onCancel is { } cancel)
        {
            cancel();
        }
        else if (cancelButton is { IsClickable: true } button)
        {
            World.InputRouter.Click(button);
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    /// <summary>Presses the submit button, when there is one that can be pressed; true when it was.</summary>
    public bool Submit()
    {
        if (submitButton is { IsClickable: true } button)
        {
            World.InputRouter.Click(button);
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    protected override void OnEnable() => World.InputRouter.OpenModal(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.InputRouter.CloseModal(this);
}
