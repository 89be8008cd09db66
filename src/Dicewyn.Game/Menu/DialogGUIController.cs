using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The shared message dialog: the first one lives for the whole run, and a later copy (each visit
/// of the menu builds one) removes itself at once.
/// </summary>
public sealed class DialogGUIController : Behaviour
{
    public GameObject? window;
    public Text? message;

    /// <summary>The one of the current world, or null before the first is made.</summary>
    public static DialogGUIController? instance
    {
        get => World.Current.GetSingleton<Registry>().first is { } first && first ? first : null;
        private set => World.Current.GetSingleton<Registry>().first = value;
    }

    protected override void Awake()
    {
        if (instance is { } first && !ReferenceEquals(first, this))
        {
            DestroyImmediate(gameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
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

    private sealed class Registry
    {
        public DialogGUIController? first;
    }
}
