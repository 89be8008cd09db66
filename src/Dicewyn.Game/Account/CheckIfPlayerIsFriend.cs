using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Account;

/// <summary>
/// At the start of a match, learns which opponents are friends already, so that their profiles
/// offer no friend request.
/// </summary>
public sealed class CheckIfPlayerIsFriend : Behaviour
{
    public GameObject? menu, friendButton;

    /// <summary>The opponents who are friends, as the backend answered.</summary>
    public HashSet<string> friends { get; } = new(StringComparer.Ordinal);

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.smallMenu = menu;
        gm.friendButtonMenu = friendButton;
        if (gm.offlineMode || gm.backendService is not { } backend)
        {
            friendButton?.SetActive(false);
            return;
        }
        backend.GetFriendsList(new GetFriendsListRequest(IncludeSocialFriends: true), result =>
        {
            foreach (var friend in result.Friends)
            {
                friends.Add(friend.FriendPlayerId);
            }
            var first = GameManager.Instance.opponentsIDs.FirstOrDefault(id => id is not null);
            if (first is not null && friends.Contains(first))
            {
                Log.Info("Already friends");
                friendButton?.SetActive(false);
            }
        }, error => Log.Info("Playfab Error: " + error.Message));
    }
}
