using Dicewyn.Engine;

namespace Dicewyn.Game.Menu;

/// <summary>The question before the game closes: Escape or "Stay" keeps playing, "Quit" closes.</summary>
public sealed class QuitConfirmation : Behaviour
{
    public GameObject? window;

    public void Show() => window?.SetActive(true);

    public void Stay() => WindowTransitionController.Hide(window);

    public void Quit() => Application.Quit();
}
