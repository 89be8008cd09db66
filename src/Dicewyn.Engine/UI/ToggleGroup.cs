namespace Dicewyn.Engine.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="allowSwitchOff"/> false, clicking the one that is on keeps it on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> toggles = [];

    /// <summary>Whether the toggle that is on may be switched off by clicking it.</summary>
    public bool allowSwitchOff { get; set; }

    /// <summary>True when any toggle of the group is on.</summary>
    public bool AnyTogglesOn()
    {
        foreach (var toggle in toggles)
        {
            if (toggle.isOn)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The toggles of the group that are on.</summary>
    public List<Toggle> ActiveToggles() => toggles.FindAll(static t => t.isOn);

    /// <summary>Switches every toggle of the group off.</summary>
    public void SetAllTogglesOff()
    {
        foreach (var toggle in toggles.ToArray())
        {
            toggle.isOn = false;
        }
    }

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle chosen, bool notify = true)
    {
        foreach (var toggle in toggles.ToArray())
        {
            if (!ReferenceEquals(toggle, chosen) && toggle.isOn)
            {
                if (notify)
                {
                    toggle.isOn = false;
                }
                else
                {
                    toggle.SetIsOnWithoutNotify(false);
                }
            }
        }
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        toggles = [];
    }
}
