using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>Writes "ON" or "OFF" on a switch after its state, whoever changed it.</summary>
public sealed class ToggleCaption : Behaviour
{
    public Toggle? toggle;
    public Text? caption;

    protected override void Update()
    {
        if (toggle is not null && caption is not null)
        {
            caption.text = toggle.isOn ? "ON" : "OFF";
        }
    }
}
