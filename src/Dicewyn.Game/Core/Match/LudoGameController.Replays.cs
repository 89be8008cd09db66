using Dicewyn.Game.Replays;

namespace Dicewyn.Game.Core.Match;

/// <summary>The rolls and choices of a replay, taken from the kept match instead of the bot script.</summary>
public sealed partial class LudoGameController
{
    private void PlayKeptRoll(ReplayPlayback replay)
    {
        var seat = gUIController?.currentPlayerIndex ?? 0;
        if (replay.NextRoll(seat) is { } value)
        {
            GameManager.Instance.currentPlayer?.dice?.RollDiceBot(value);
        }
        else if (replay.Exhausted || replay.OutOfStep)
        {
            gUIController?.EndReplay();
        }
        else
        {
            // The kept turn has no roll: its clock ran out.
            gUIController?.SendFinishTurn();
        }
    }

    private void PlayKeptChoice(ReplayPlayback replay)
    {
        var seat = gUIController?.currentPlayerIndex ?? 0;
        if (replay.NextMove(seat) is { } kept && botPawns.Find(p => p.index == kept) is { } pawn)
        {
            StartCoroutine(movePawn(pawn, true));
        }
        else if (replay.OutOfStep || replay.NextMove(seat) is not null)
        {
            gUIController?.EndReplay();
        }
        else
        {
            // The kept turn chose no pawn: its clock ran out.
            Turns.PauseClock();
            Invoke(nameof(sendFinishTurnWithDelay), FinishTurnLater, 1f);
        }
    }
}
