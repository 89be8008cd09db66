namespace Dicewyn.Engine.UI;

/// <summary>An on/off switch, optionally one of a <see cref="ToggleGroup"/>; its <see cref="graphic"/> shows while on.</summary>
public sealed class Toggle : Selectable
{
    private bool on;
    private ToggleGroup? toggleGroup;

    /// <summary>Runs with the new value whenever it changes.</summary>
    public EngineEvent<bool> onValueChanged { get; private set; } = new();

    /// <summary>The check mark or highlight shown while on.</summary>
    public Graphic? graphic { get; set; }

    /// <summary>Whether the toggle is on; setting it notifies listeners and the group.</summary>
    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    /// <summary>The group in which at most one toggle is on.</summary>
    public ToggleGroup? group
    {
        get => toggleGroup;
        set
        {
            toggleGroup?.Unregister(this);
            toggleGroup = value;
            if (value is not null && isActiveAndEnabled)
            {
                value.Register(this);
                if (on)
                {
                    value.NotifyToggleOn(this);
                }
            }
        }
    }

    /// <summary>Changes the value without calling listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = new EngineEvent<bool>();
    }

    internal override void Click()
    {
        if (!IsClickable)
        {
            return;
        }
        if (on && toggleGroup is not null && !toggleGroup.allowSwitchOff && toggleGroup.isActiveAndEnabled)
        {
            return;
        }
        isOn = !on;
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        toggleGroup?.Register(this);
        if (on)
        {
            toggleGroup?.NotifyToggleOn(this);
        }
        ShowGraphic();
    }

    /// <inheritdoc />
    protected override void OnDisable() => toggleGroup?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }
        on = value;
        if (on && toggleGroup is not null && isActiveAndEnabled)
        {
            toggleGroup.NotifyToggleOn(this, notify);
        }
        ShowGraphic();
        if (notify)
        {
            onValueChanged.Invoke(on);
        }
    }

    private void ShowGraphic()
    {
        if (graphic is not null && !graphic.IsDestroyed)
        {
            graphic.enabled = on;
        }
    }
}
