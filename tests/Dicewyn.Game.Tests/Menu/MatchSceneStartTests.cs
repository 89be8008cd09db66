/*
 * Starts a two-seat online match on a fake room service and counts the events with code 198 that
 * it records. The owner must announce the scene exactly once, with empty content, and a guest must
 * not announce it at all.
 */
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Dicewyn.Game.Tests.Match;
using Xunit;

namespace Dicewyn.Game.Tests.Menu;

public sealed class MatchSceneStartTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_room_owner_announces_the_match_scene_with_event_198(bool owner, int announced)
    {
        var room = new FakeRoomService("LocalPlayer", "Other");
        using var match = MatchHost.Start(MyGameMode.Classic, 2, prepare: gm =>
        {
            // The prepare callback puts the manager into the state of a filled online room: both
            // players ready and the opponent named.
            gm.roomService = room;
            gm.offlineMode = false;
            gm.roomOwner = owner;
            gm.opponentsIDs[0] = "Other";
            gm.opponentsNames[0] = "Other";
            gm.readyPlayersCount = 2;
        });
        var sent = room.Raised.Where(e => e.Code == 198).ToList();
        Assert.Equal(announced, sent.Count);
        Assert.All(sent, e => Assert.Equal(EventContent.None, e.Content));
        // Pins the enum member to the number that is sent between clients.
        Assert.Equal(198, (int)EnumPhoton.MatchSceneStartedByOwner);
    }
}
