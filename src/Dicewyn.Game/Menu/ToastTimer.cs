using Dicewyn.Engine;

namespace Dicewyn.Game.Menu;

/// <summary>Hides a short notice a few seconds after it was shown.</summary>
public sealed class ToastTimer : Behaviour
{
    public void Restart(float seconds)
    {
        CancelInvoke(nameof(HideNow));
        Invoke(nameof(HideNow), seconds);
    }

    public void HideNow() => gameObject.SetActive(false);
}
