using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Every button below this object clicks when pressed. The sound goes through the engine's audio,
/// which the player's sound switch silences.
/// </summary>
public sealed class ButtonClickSounds : Behaviour
{
    public const string Clip = "sfx:click";

    private AudioSource? click;

    /// <summary>Buttons whose own sound says more than a click (the dice, the pawns).</summary>
    public List<Button> silent = [];

    protected override void Start()
    {
        click = gameObject.GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        click.clip = new AudioClip(Clip);
        Action play = Play;
        foreach (var button in gameObject.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (!IsSilent(button))
            {
                button.onClick.AddListener(play);
            }
        }
    }

    // By reference, as the list's own search would be, without a virtual call for each pair: the
    // match scene asks this of every button, against its dice and pawns.
    private bool IsSilent(Button button)
    {
        foreach (var quiet in silent)
        {
            if (ReferenceEquals(quiet, button))
            {
                return true;
            }
        }
        return false;
    }

    private void Play() => click?.Play();
}
