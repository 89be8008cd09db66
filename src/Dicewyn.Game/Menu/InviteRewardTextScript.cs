using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>A label that states the coin reward for inviting a friend.</summary>
public sealed class InviteRewardTextScript : Behaviour
{
    public static string RewardText => "Earn " + StaticStrings.rewardCoinsForFriendInvite.ToString(CultureInfo.InvariantCulture) + " coins";

    protected override void Awake()
    {
        var label = GetComponent<Text>();
        if (label is not null)
        {
            label.text = RewardText;
        }
    }
}
