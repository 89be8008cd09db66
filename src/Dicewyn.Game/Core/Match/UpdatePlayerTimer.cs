using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// A seat's turn clock: a ring that empties over the turn, warns in its last quarter and, on the
/// local seat's clock, ends the turn when it runs out. The warning and the end are timed calls, so
/// they fall on the exact moment whatever the frame rate; the ring follows every drawn frame.
/// </summary>
public sealed class UpdatePlayerTimer : Behaviour
{
    public float playerTime = 20f;
    public Image? timer;
    public bool timeSoundsStarted;
    public AudioSource[] audioSources = [];
    public GameObject? GUIController;
    public bool myTimer;
    public bool paused;

    private GameGUIController? gui;
    private float remaining = 20f;
    private float runningSince;
    private bool checkPending;
    private Action? check;

    /// <summary>What is left of the turn, 1 full to 0 up.</summary>
    public float Fill => Math.Clamp(Remaining / playerTime, 0f, 1f);

    private float Remaining => paused ? remaining : remaining - (Time.time - runningSince);

    protected override void Start() => gui = GUIController?.GetComponent<GameGUIController>();

    protected override void OnEnable() => Refill();

    protected override void OnDisable()
    {
        // A hidden clock starts full when shown again.
        CancelInvoke();
        checkPending = false;
        StopWarning();
        paused = false;
        remaining = playerTime;
    }

    public void Pause()
    {
        if (!paused)
        {
            remaining = Remaining;
            paused = true;
        }
        StopWarning();
        Show();
    }

    public void restartTimer() => Refill();

    // The ring follows the clock in every drawn frame; every change of the clock shows it at once too.
    protected override void BeforeDraw() => Show();

    /// <summary>The last quarter of the turn has begun.</summary>
    public void Warn()
    {
        if (timeSoundsStarted)
        {
            return;
        }
        timeSoundsStarted = true;
        if (audioSources.Length > 0)
        {
            audioSources[0].Play();
        }
    }

    /// <summary>The turn's time is up.</summary>
    public void TimeUp()
    {
        remaining = 0f;
        paused = true;
        Show();
        Log.Info("TIME 0");
        StopWarning();
        GameManager.Instance.stopTimer = true;
        var screen = gui ?? GUIController?.GetComponent<GameGUIController>();
        screen?.Turns.TimedOut();
        if (myTimer && GameGUIController.OwnSeatOnHold)
        {
            // Away, the others end this turn; back, the seat gets a fresh clock.
            Log.Info("Timer ran out while away");
        }
        else if (myTimer)
        {
            Log.Info("Timer call finish turn");
            screen?.SendFinishTurn();
        }
    }

    private void Refill()
    {
        playerTime = GameManager.Instance.playerTime;
        remaining = playerTime;
        paused = false;
        runningSince = Time.time;
        if (isActiveAndEnabled)
        {
            ScheduleCheck();
        }
        Show();
    }

    // Clocks are refilled many times a turn; rather than moving a timed call each time, one call
    // waits for the earliest moment something could be due and looks again when it comes.
    private void ScheduleCheck()
    {
        if (!checkPending)
        {
            checkPending = true;
            Invoke(nameof(Check), check ??= Check, NextDue());
        }
    }

    private float NextDue()
    {
        var left = Remaining;
        var warnIn = left - (playerTime * 0.25f);
        return !timeSoundsStarted && warnIn > 0f ? warnIn : Math.Max(left, 0f);
    }

    private void Check()
    {
        checkPending = false;
        if (paused)
        {
            return;
        }
        var left = Remaining;
        if (!timeSoundsStarted && left <= (playerTime * 0.25f) + 1e-4f)
        {
            Warn();
        }
        if (left <= 1e-4f)
        {
            TimeUp();
            return;
        }
        ScheduleCheck();
    }

    // The ring only shows: a world that is never drawn keeps the clock without it.
    private void Show()
    {
        if (timer is not null && World.IsDrawn)
        {
            timer.fillAmount = Fill;
        }
    }

    private void StopWarning()
    {
        if (audioSources.Length > 0)
        {
            audioSources[0].Stop();
        }
    }
}
