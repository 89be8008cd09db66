namespace Dicewyn.Engine.Routines;

/// <summary>Resumes the routine in the first frame in which the condition holds.</summary>
/// <param name="predicate">Checked once per frame.</param>
public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    private readonly Func<bool> condition = predicate ?? throw new ArgumentNullException(nameof(predicate));

    /// <inheritdoc />
    public override bool keepWaiting => !condition();
}
