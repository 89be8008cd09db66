using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Online;

/// <summary>The local player's place on the matchmaking screen.</summary>
public sealed class SetMyData : Behaviour
{
    public Image? avatar;
    public GameObject? backButton;

    /// <summary>Shows the own avatar and resets the matchmaking screen for a new search.</summary>
    public void MatchPlayer()
    {
        if (GameManager.Instance.avatarMy is { } mine && avatar is not null)
        {
            avatar.sprite = mine;
        }
        GameManager.Instance.controlAvatars?.reset();
    }

    public void setBackButton(bool active) => backButton?.SetActive(active);
}
