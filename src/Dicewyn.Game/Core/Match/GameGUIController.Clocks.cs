/*
 * Shows the current seat's turn clock and passes start, stop and pause requests to Turns, which
 * holds the clock state. OnClockChanged carries that state to the clocks on screen, so the methods
 * here ask Turns instead of restarting or pausing a clock themselves.
 */
using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Core.Match;

/// <summary>The seats' turn clocks, which follow the turn machine's clock state.</summary>
public sealed partial class GameGUIController
{
    public void StartTimer()
    {
        var current = currentPlayerIndex < playerObjects.Count ? playerObjects[currentPlayerIndex].timer : null;
        foreach (var clock in PlayersTimers)
        {
            if (!ReferenceEquals(clock, current) && clock.gameObject.activeSelf)
            {
                clock.gameObject.SetActive(false);
            }
        }
        if (current is not null)
        {
            if (!current.gameObject.activeSelf)
            {
                current.gameObject.SetActive(true);
            }
            // Comes after the clock object is shown, so the restart meets an active clock. Without
            // a current clock, Turns is not asked to restart.
            Turns.RestartClock();
        }
    }

    public void StopTimers() => Turns.StopClocks();

    public void PauseTimers() => Turns.PauseClock();

    public void restartTimer() => Turns.RestartClock();

    // The clocks follow the turn machine: only the current seat's clock runs or holds.
    private void OnClockChanged(TurnClockState state)
    {
        switch (state)
        {
            case TurnClockState.Running:
                CurrentClock?.restartTimer();
                break;
            case TurnClockState.Paused:
                CurrentClock?.Pause();
                break;
            default:
                // A state other than Running or Paused hides the clocks of every seat, not just
                // the current one.
                foreach (var clock in PlayersTimers)
                {
                    clock.gameObject.SetActive(false);
                }
                break;
        }
    }

    private UpdatePlayerTimer? CurrentClock => currentPlayerIndex < playerObjects.Count ? playerObjects[currentPlayerIndex].timer : null;
}
