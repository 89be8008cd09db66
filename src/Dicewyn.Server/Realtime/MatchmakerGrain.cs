using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>
/// The rooms open to random joins under one match key, longest-waiting first. A claim takes a seat at
/// once, so two joiners asking together are never both sent to a room's last seat; the room itself
/// still has the last word and corrects this list whenever its seats change.
/// </summary>
internal sealed class MatchmakerGrain : Grain, IMatchmakerGrain
{
    private readonly LinkedList<(string Name, int Free)> queue = new();
    private readonly Dictionary<string, LinkedListNode<(string Name, int Free)>> index = new(StringComparer.Ordinal);

    public Task<string?> Claim()
    {
        if (queue.First is not { } first)
        {
            return Task.FromResult<string?>(null);
        }

        var (name, free) = first.Value;
        if (free <= 1)
        {
            queue.RemoveFirst();
            index.Remove(name);
        }
        else
        {
            first.Value = (name, free - 1);
        }

        return Task.FromResult<string?>(name);
    }

    public Task Offer(string roomName, int freeSeats)
    {
        if (index.TryGetValue(roomName, out var node))
        {
            if (freeSeats <= 0)
            {
                queue.Remove(node);
                index.Remove(roomName);
            }
            else
            {
                node.Value = (roomName, freeSeats);
            }
        }
        else if (freeSeats > 0)
        {
            index[roomName] = queue.AddLast((roomName, freeSeats));
        }

        return Task.CompletedTask;
    }
}
