using System.Collections.Immutable;
using System.Security.Cryptography;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Tests.Support;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>
/// The last player in commits its nonce as it enters, so the master's close can reach the room first: the seed
/// waits for that commitment, and only a little for one that never comes (the room's clock moved by hand).
/// </summary>
public sealed class DiceSealTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_seed_waits_for_a_commitment_still_on_its_way_when_the_room_closes(bool secondCommits)
    {
        await using var silo = await FakeTimeSilo.StartAsync();
        var room = silo.Grains.GetGrain<IRoomGrain>(RoomKeys.Room("1.4", "seal-" + secondCommits));
        var first = new FakeTimeSilo.Recorder();
        var second = new FakeTimeSilo.Recorder();
        var drawn = ImmutableDictionary<string, RoomValueRecord>.Empty.Add(DrawnDice.ModeKey, RoomValueRecord.Of("1"));
        await room.Create(silo.RoomTicket(1, "first", first), new RoomSettings("seal", "1.4", 2, true, true, drawn, []));
        await room.Join(silo.RoomTicket(2, "second", second), null);
        Assert.Equal(DiceAnswer.Done, await room.Dice(1, Commit()));

        Assert.True(await room.SetFlags(1, open: false, visible: null));
        await first.WaitForAsync("\"room\"");
        Assert.DoesNotContain(DrawnDice.CommitmentKey, first.Frames);

        if (secondCommits)
        {
            Assert.Equal(DiceAnswer.Done, await room.Dice(2, Commit()));
        }
        else
        {
            silo.Clock.Advance(TimeSpan.FromSeconds(1.9));
            Assert.True(await room.Renew(1));
            Assert.DoesNotContain(DrawnDice.CommitmentKey, first.Frames);
            silo.Clock.Advance(TimeSpan.FromSeconds(0.2));
        }

        await first.WaitForAsync(DrawnDice.CommitmentKey);
        await second.WaitForAsync(DrawnDice.CommitmentKey);

        // Sealed once: a commitment now is too late.
        Assert.Equal("Too late: the seed is committed", (await room.Dice(2, Commit())).Problem);
    }

    private static DiceCall Commit() =>
        new(DiceCallKind.Commit, 0, Convert.ToHexStringLower(SHA256.HashData(RandomNumberGenerator.GetBytes(DrawnDice.NonceBytes))));
}
