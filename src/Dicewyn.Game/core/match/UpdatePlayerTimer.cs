/*
 * Counts a turn down as a fraction rather than in seconds: while not paused, Update takes its
 * share off fill and Show copies the result to the ring. At zero the clock pauses itself and
 * raises GameManager.stopTimer, which MatchWatcher turns into a timed-out signal; with myTimer set
 * it also asks the game GUI to finish the turn.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.Match;

/// <summary>A seat's turn clock: a ring that empties over the turn, warns near the end and, on the local clock, ends the turn.</summary>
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
    private float fill = 1f;

    /// <summary>What is left of the turn, 1 full to 0 up.</summary>
    public float Fill => fill;

    protected override void Start() => gui = GUIController?.GetComponent<GameGUIController>();

    protected override void OnDisable()
    {
        // A hidden clock starts full when shown again.
        fill = 1f;
        paused = false;
        StopWarning();
        Show();
    }

    public void Pause()
    {
        paused = true;
        StopWarning();
    }

    public void restartTimer()
    {
        fill = 1f;
        paused = false;
        Show();
    }

    protected override void Update()
    {
        if (paused)
        {
            return;
        }
        // Read again on each running frame, so a changed turn length takes effect at once. At 20
        // seconds, a frame of 0.1 s takes 0.005 off fill.
        playerTime = GameManager.Instance.playerTime;
        fill -= Time.deltaTime / playerTime;
        // With a 20-second turn the warning starts once less than 5 seconds remain; the flag keeps
        // later frames from calling Play again.
        if (fill < 0.25f && !timeSoundsStarted)
        {
            timeSoundsStarted = true;
            if (audioSources.Length > 0)
            {
                audioSources[0].Play();
            }
        }
        if (fill <= 0f)
        {
            fill = 0f;
            // Makes the expiry run once: later frames return at the top of Update for as long as
            // paused stays set.
            paused = true;
            Show();
            Log.Info("TIME 0");
            StopWarning();
            GameManager.Instance.stopTimer = true;
            if (myTimer)
            {
                Log.Info("Timer call finish turn");
                (gui ?? GUIController?.GetComponent<GameGUIController>())?.SendFinishTurn();
            }
            return;
        }
        Show();
    }

    private void Show()
    {
        if (timer is not null)
        {
            timer.fillAmount = fill;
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
