namespace Dicewyn.Game.Platform;

/// <summary>The friends list, in the order the friends were added.</summary>
/// <param name="Friends">One entry per friend.</param>
public sealed record GetFriendsListResult(IReadOnlyList<FriendInfo> Friends);
