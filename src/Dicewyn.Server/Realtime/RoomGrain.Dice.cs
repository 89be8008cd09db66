using System.Globalization;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Rooms;
using Dicewyn.Server.Realtime.Dice;

namespace Dicewyn.Server.Realtime;

/// <summary>The room's drawn dice: its players' nonces, the rolls it draws, and the seed it shows at the end.</summary>
internal sealed partial class RoomGrain
{
    // Null in a room whose players roll their own dice.
    private RoomDice? dice;

    // Players who said they roll no more. The seed is shown only once every player still in the room (and
    // none kept for a return) has said so: one client alone must not end the drawing and learn the rolls to come.
    private readonly HashSet<int> doneRolling = [];

    public Task<DiceAnswer> Dice(long sessionId, DiceCall call)
    {
        if (Find(sessionId) is not { } member)
        {
            return Task.FromResult(DiceAnswer.NotMember);
        }

        if (dice is null)
        {
            return Task.FromResult(DiceAnswer.Refused("This room does not draw the dice"));
        }

        var problem = call.Kind switch
        {
            DiceCallKind.Commit => Commit(member, call.Hex),
            DiceCallKind.Reveal => dice.Reveal(member.Actor, call.Hex),
            DiceCallKind.Roll => Roll(member, call.Seat, call.Number),
            _ => EndDice(member),
        };
        return Task.FromResult(problem is null ? DiceAnswer.Done : DiceAnswer.Refused(problem));
    }

    private string? Roll(RoomMember roller, int seat, int? number)
    {
        if (seat is < 0 or >= WireLimits.MaxPlayers)
        {
            return "No such seat";
        }

        if (number is { } k && k != dice!.Rolls + 1)
        {
            // Drawn already: asked again, or by another client too, and on its way to all.
            return k <= dice.Rolls ? null : "That roll is not the next";
        }

        if (dice!.Roll(out var commitment, out var usedNonces, out var problem) is not { } value)
        {
            return problem;
        }

        StopSealTimer();

        if (commitment is not null || usedNonces is not null)
        {
            var set = properties;
            if (commitment is not null)
            {
                set = set.SetItem(DrawnDice.CommitmentKey, RoomValueRecord.Of(commitment));
            }

            if (usedNonces is not null)
            {
                set = set.SetItem(DrawnDice.NoncesKey, RoomValueRecord.Of(usedNonces));
            }

            properties = set;
            Changed();
        }

        // Everyone hears it, the roller too, as if the roller had raised it; and it is kept in the match's log for
        // everyone, the roller too, who got it only from the room. Spectators too: they see every roll, as they see
        // every relayed event.
        relay.SendFromRoom(DrawnDice.RollEvent, string.Create(CultureInfo.InvariantCulture, $"{value};{seat}"), roller.Actor, members, watchers);
        return null;
    }

    // The match began: the seed is fixed once every player in the room has committed a nonce. Each commits as it
    // enters, so the one who entered last may still be on the way when the room closes; it is waited for a
    // little, and the seed is fixed without it after that (or at the first roll, whichever comes first).
    private static readonly TimeSpan CommitWait = TimeSpan.FromSeconds(2);
    private bool sealWanted;
    private IGrainTimer? sealTimer;

    private void SealDice()
    {
        if (dice is null)
        {
            return;
        }

        sealWanted = true;
        if (!SealWhenAllCommitted())
        {
            sealTimer ??= this.RegisterGrainTimer(SealLate, CommitWait, Timeout.InfiniteTimeSpan);
        }
    }

    // True when the room's properties changed.
    private bool SealWhenAllCommitted() =>
        dice is not null && sealWanted && members.TrueForAll(m => dice.HasCommitted(m.Actor)) && SealNow();

    private Task SealLate(CancellationToken cancellation)
    {
        if (SealNow())
        {
            Changed();
        }

        return Task.CompletedTask;
    }

    private bool SealNow()
    {
        StopSealTimer();
        if (dice?.Seal() is not { } commitment)
        {
            return false;
        }

        properties = properties.SetItem(DrawnDice.CommitmentKey, RoomValueRecord.Of(commitment));
        return true;
    }

    private void StopSealTimer()
    {
        sealTimer?.Dispose();
        sealTimer = null;
    }

    private string? Commit(RoomMember member, string? hex)
    {
        if (dice!.Commit(member.Actor, hex) is { } problem)
        {
            return problem;
        }

        if (SealWhenAllCommitted())
        {
            Changed();
        }

        return null;
    }

    private string? EndDice(RoomMember member)
    {
        doneRolling.Add(member.Actor);
        ShowSeedWhenAllAreDone();
        return null;
    }

    // Also when a player leaves for good: the ones left may all be done.
    private void ShowSeedWhenAllAreDone()
    {
        if (dice is null || properties.ContainsKey(DrawnDice.SeedKey) || members.Count == 0 || held.Count > 0
            || members.Any(m => !doneRolling.Contains(m.Actor)))
        {
            return;
        }

        if (dice.End() is { } seed)
        {
            properties = properties.SetItem(DrawnDice.SeedKey, RoomValueRecord.Of(seed));
            Changed();
        }
    }
}
