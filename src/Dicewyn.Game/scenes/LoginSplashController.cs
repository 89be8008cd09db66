/*
 * Starts an offline match if the game scene is built, and otherwise greys out the play button and
 * explains why.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Scenes;

/// <summary>Runs the login scene's buttons; Escape here, the first screen, closes the game.</summary>
public sealed class LoginSplashController : Behaviour
{
    public Button? PlayButton;

    public Text? Note;

    /// <summary>
    /// The event is static and outlives this object, so OnDisable must remove the same handler;
    /// otherwise Back would still quit from later screens.
    /// </summary>
    protected override void OnEnable() => Engine.Input.Input.back += Back;

    protected override void OnDisable() => Engine.Input.Input.back -= Back;

    protected override void Start()
    {
        if (!GameScenes.IsBuilt(GameScenes.GameScene) && PlayButton is not null)
        {
            PlayButton.interactable = false;
            if (Note is not null)
            {
                Note.text = "The offline match is not ready yet";
            }
        }
    }

    public void PlayOffline()
    {
        // Checked again because this public method can be called without the button.
        if (GameScenes.IsBuilt(GameScenes.GameScene))
        {
            SceneManager.LoadScene(GameScenes.GameScene);
        }
    }

    private void Back() => Application.Quit();
}
