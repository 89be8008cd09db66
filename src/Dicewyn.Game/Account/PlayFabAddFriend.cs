using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Match;

namespace Dicewyn.Game.Account;

/// <summary>
/// The add-friend control of a match's player card: closes the card, tells the room (event 192) when
/// online, and sends the friend request of the match screen.
/// </summary>
public sealed class PlayFabAddFriend : Behaviour
{
    public GameObject? menu;
    public GameGUIController? gui;

    public void AddFriend()
    {
        hideMenu();
        if (!GameManager.Instance.offlineMode)
        {
            MatchEvents.Raise(EnumPhoton.FriendAddedInMatch, 1);
        }
        gui?.AddFriendButtonClick();
    }

    public void showMenu() => menu?.SetActive(true);

    public void hideMenu() => Menu.WindowTransitionController.Hide(menu);
}
