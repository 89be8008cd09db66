using Dicewyn.Engine;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>Registers the reconnecting window for the rest of the run.</summary>
public sealed class ReconnectWindowController : Behaviour
{
    public GameObject? window;

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        GameManager.Instance.reconnectingWindow = window;
    }

    public void destroy() => DestroyImmediate(gameObject);
}
