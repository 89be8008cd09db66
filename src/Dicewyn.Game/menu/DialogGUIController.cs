/*
 * Keeps one message dialog reachable through a static field across scene loads. Show sets the text
 * before opening the window, and Close leaves the hiding to WindowTransitionController.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>The shared message dialog: the first one lives for the whole run, a later copy removes itself.</summary>
public sealed class DialogGUIController : Behaviour
{
    public static DialogGUIController? instance;

    public GameObject? window;
    public Text? message;

    protected override void Awake()
    {
        if (instance is { } first && first && !ReferenceEquals(first, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        // A duplicate destroyed in Awake also comes through here; the check stops it from clearing
        // the reference to the first dialog.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void Show(string text)
    {
        if (message is not null)
        {
            message.text = text;
        }
        window?.SetActive(true);
    }

    public void Close() => WindowTransitionController.Hide(window);
}
