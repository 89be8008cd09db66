using System.Globalization;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Platform;
using Dicewyn.Sim.Online;

namespace Dicewyn.Sim.Dice;

/// <summary>
/// The dice of a room's finished match as every one of its clients saw them: the room shows its seed a
/// moment after the end, and then each client's rolls must check out. Counts the matches checked.
/// </summary>
internal sealed class RoomDiceCheck
{
    private int verified;

    /// <summary>Matches whose rolls were checked on every client and held; counted from every clock group's thread.</summary>
    public int Verified => Volatile.Read(ref verified);

    /// <summary>True once every client of a room that draws the dice has its seed.</summary>
    public static bool SeedShown(IEnumerable<OnlineClient> mates) =>
        mates.All(c => c.Room is not { DrawsDice: true } room || room.Properties.ContainsKey(DrawnDiceKeys.Seed));

    /// <summary>What is wrong with the room's dice on some client, or null; writes each client's dice beside its log.</summary>
    public string? Problem(IReadOnlyList<OnlineClient> mates, string room, string? logFolder)
    {
        ArgumentNullException.ThrowIfNull(mates);
        string? problem = null;
        var drawn = false;
        foreach (var client in mates.Where(c => c.Room is { DrawsDice: true }))
        {
            drawn = true;
            var log = client.Dice;
            if (logFolder is not null)
            {
                File.WriteAllText(Path.Combine(logFolder, client.Name + "-" + room + ".dice"), log.ToText());
            }
            var result = DiceCheck.Verify(log);
            if (!result.Verified)
            {
                problem ??= client.Name + " dice: " + result.Message;
            }
        }
        if (drawn && problem is null)
        {
            Interlocked.Increment(ref verified);
        }
        return problem;
    }

    public string Line(int matches) => string.Create(CultureInfo.InvariantCulture, $"dice: the rolls of {Verified} of {matches} matches verified on every client");
}
