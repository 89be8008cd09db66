using Dicewyn.Engine;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>The dialog shown when an online action finds no connection; its only way out quits.</summary>
public sealed class ConnectionLostController : Behaviour
{
    public GameObject? canvas;

    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        GameManager.Instance.connectionLost = this;
    }

    public void showDialog() => canvas?.SetActive(true);

    public void closeApp()
    {
        canvas?.SetActive(false);
        Application.Quit();
    }

    public void destroy() => DestroyImmediate(gameObject);
}
