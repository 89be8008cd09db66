using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Account;

/// <summary>What a backend friend's entry on the friends screen holds: the friend's id and the status widgets.</summary>
public sealed class PlayFabFriendScript : Behaviour
{
    public string playfabID = string.Empty;
    public Image? statusIndicator;
    public Text? statusIndicatorText;
}
