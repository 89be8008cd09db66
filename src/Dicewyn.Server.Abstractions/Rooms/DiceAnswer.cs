namespace Dicewyn.Server.Abstractions.Rooms;

/// <summary>The room's answer to a dice step: whether the session is in the room, and what was wrong with the step.</summary>
[GenerateSerializer, Immutable, Alias("dicewyn.DiceAnswer")]
public sealed record DiceAnswer([property: Id(0)] bool Member, [property: Id(1)] string? Problem)
{
    public static readonly DiceAnswer Done = new(true, null);

    public static readonly DiceAnswer NotMember = new(false, null);

    public static DiceAnswer Refused(string problem) => new(true, problem);
}
