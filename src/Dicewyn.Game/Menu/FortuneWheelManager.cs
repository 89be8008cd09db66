/*
 * Runs the wheel as a small state machine driven by Update, which refreshes the buttons, then the
 * countdown to the free turn, then the rotation. A click starts TurnWheel, which draws the sector
 * first and fixes the angle to stop at, so the animation only plays out a result already known.
 * When the spin time is over, Rotate invokes the sector's callback, through which RewardCoins
 * pays. The time of the last free turn is kept in the preferences and in the player's record, and
 * Awake must merge the two before SetNextFreeTime reads the preference back. The window's coin
 * counter is separate from the account balance in MyPlayerData.
 */
using System.Collections;
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.Routines;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The fortune wheel window: a free spin when the countdown since the last one has run out, a paid
/// spin for <see cref="TurnCost"/> coins, the easing spin to the drawn sector and its reward.
/// </summary>
public sealed class FortuneWheelManager : Behaviour
{
    /// <summary>
    /// Holds DateTime ticks as invariant-culture text, so every write and parse of this key has to
    /// keep that format.
    /// </summary>
    public const string LastFreeTurnTimeKey = "LastFreeTurnTimeTicks";
    /// <summary>
    /// Keep this longer than the coin animations: a paid turn counts its cost down in 0.5 s and
    /// hides the delta after 1 s, and both should be over before the reward starts its own.
    /// </summary>
    public const float SpinSeconds = 4f;
    public const string ReadyText = "Ready!";

    public FortuneWheelSector[] Sectors = [];
    public int TurnCost = 300;
    /// <summary>
    /// The initializer belongs to the seconds alone, so the default wait is 0 h 0 min 10 s.
    /// </summary>
    public int TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds = 10;
    public bool IsFreeTurnEnabled = true;
    public bool IsPaidTurnEnabled = true;
    public GameObject? Circle;
    public Button? FreeTurnButton, PaidTurnButton;
    public GameObject? FreeTurnIndicator, TimeToFreeTurnIndicator;
    public Text? timeToFreeText;
    public GameObject? NextTurnTimerWrapper;
    public Text? NextFreeTurnTimerText, DeltaCoinsText, CurrentCoinsText, DebugingLog;

    private bool _isStarted;
    /// <summary>
    /// Angles are in degrees and the rotation time in seconds since the spin began.
    /// </summary>
    private float _startAngle, _finalAngle, _currentLerpRotationTime;
    private FortuneWheelSector? _finalSector;
    /// <summary>
    /// The counter label runs from the previous amount to the current one; UpdateCoinsAmount makes
    /// them equal again when it finishes, which is the starting point RewardCoins relies on.
    /// </summary>
    private int _currentCoinsAmount = 1000, _previousCoinsAmount;
    private DateTime _nextFreeTurnTime;
    private int _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds;
    private bool _isFreeTurnAvailable;

    /// <summary>True while the wheel turns.</summary>
    public bool IsSpinning => _isStarted;

    /// <summary>
    /// Set by UpdateCountdown and cleared by SetNextFreeTime, so it stays false while free turns
    /// are disabled and the button falls through to the paid branch.
    /// </summary>
    public bool IsFreeTurnAvailable => _isFreeTurnAvailable;

    /// <summary>
    /// Local time, like the clock it is compared with; it holds the DateTime default until
    /// SetNextFreeTime has run.
    /// </summary>
    public DateTime NextFreeTurnTime => _nextFreeTurnTime;

    /// <summary>The sector of the last spin, or null before the first.</summary>
    public FortuneWheelSector? FinalSector => _finalSector;

    protected override void Awake()
    {
        Log.Info("Fortune wheel awake");
        // Writes the merged time back before SetNextFreeTime below reads this key; without it the
        // countdown would ignore a later free turn known only to the player's record.
        PlayerPrefs.SetString(LastFreeTurnTimeKey, LastFreeTurnTicks().ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
        _previousCoinsAmount = _currentCoinsAmount;
        SetText(CurrentCoinsText, _currentCoinsAmount.ToString(CultureInfo.InvariantCulture));
        foreach (var sector in Sectors)
        {
            SetText(sector.ValueTextObject, sector.RewardValue);
        }
        AppendLog("Wheel awaking");
        if (!IsFreeTurnEnabled)
        {
            NextTurnTimerWrapper?.SetActive(false);
        }
        else
        {
            SetNextFreeTime();
        }
        AppendLog("Wheel Awaked");
    }

    protected override void OnEnable() => DeltaCoinsText?.gameObject.SetActive(false);

    protected override void Start()
    {
        AppendLog("Wheel Started");
        // A label assigned beforehand is kept; otherwise the first Text under the indicator is
        // used.
        timeToFreeText ??= TimeToFreeTurnIndicator?.GetComponentInChildren<Text>();
    }

    protected override void Update()
    {
        // The buttons use the availability found in the previous frame, so a free turn that
        // becomes ready below reaches the button one frame later.
        UpdateButtons();
        if (IsFreeTurnEnabled && !_isFreeTurnAvailable)
        {
            UpdateCountdown();
        }
        if (_isStarted)
        {
            Rotate();
        }
    }

    /// <summary>The spin button: free when a free spin is ready, else paid when the balance covers it.</summary>
    public void TurnWheelButtonClick()
    {
        // A click during a spin is dropped, because a second TurnWheel would replace the drawn
        // sector before its reward was paid.
        if (_isStarted)
        {
            return;
        }
        if (_isFreeTurnAvailable)
        {
            TurnWheelForFree();
        }
        else if (IsPaidTurnEnabled && MyPlayerData.GetCoins() >= TurnCost)
        {
            // The account is charged here, while TurnWheel lowers just the window's own counter by
            // the same cost.
            MyPlayerDataCoins.addCoinsRequest(-TurnCost);
            TurnWheelForCoins();
        }
    }

    public void TurnWheelForFree() => TurnWheel(true);

    public void TurnWheelForCoins() => TurnWheel(false);

    /// <summary>Pays a sector's prize; bound in each sector's <see cref="FortuneWheelSector.RewardCallback"/>.</summary>
    public void RewardCoins(int awardCoins)
    {
        // The window's counter and the account move separately, so both need the same amount: the
        // counter here, the account in the request at the end.
        _currentCoinsAmount += awardCoins;
        ShowDelta("+" + awardCoins.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(UpdateCoinsAmount());
        MyPlayerDataCoins.addCoinsRequest(awardCoins);
    }

    public void ResetTimer() => PlayerPrefs.DeleteKey(LastFreeTurnTimeKey);

    public void EnableFreeTurnButton() => Switch(FreeTurnButton, true);

    public void DisableFreeTurnButton() => Switch(FreeTurnButton, false);

    public void EnablePaidTurnButton() => Switch(PaidTurnButton, true);

    public void DisablePaidTurnButton() => Switch(PaidTurnButton, false);

    private void TurnWheel(bool isFree)
    {
        Log.Info("turn wheel");
        AppendLog("Wheel Turning");
        _currentLerpRotationTime = 0f;
        if (Sectors.Length == 0)
        {
            return;
        }
        // The weights are passed in sector order, so the drawn index can be used directly on
        // Sectors and for the landing angle.
        var winner = FortuneWheelDraw.Draw(Sectors.Select(s => s.Probability).ToArray(), GameRandom.Range);
        _finalSector = Sectors[winner];
        _finalAngle = FortuneWheelDraw.LandingAngle(winner, Sectors.Length) + FortuneWheelDraw.ExtraTurnDegrees;
        _isStarted = true;
        // Taken before the cost is subtracted, so the label counts down from the old amount.
        _previousCoinsAmount = _currentCoinsAmount;
        if (isFree)
        {
            var ticks = MyPlayerDataClock.LocalNowTicks().ToString(CultureInfo.InvariantCulture);
            // Must be saved before SetNextFreeTime, which reads the key back: a free turn at
            // 10:00:00 with the default wait gives 10:00:10 as the next one.
            PlayerPrefs.SetString(LastFreeTurnTimeKey, ticks);
            PlayerPrefs.Save();
            SetNextFreeTime();
            // The record gets the same ticks as the device, so LastFreeTurnTicks can still find
            // this turn when the local preference is gone.
            GameManager.Instance.myPlayerData.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
            {
                [MyPlayerData.FortuneWheelLastFreeKey] = ticks,
            });
        }
        else
        {
            _currentCoinsAmount -= TurnCost;
            ShowDelta("-" + TurnCost.ToString(CultureInfo.InvariantCulture));
            StartCoroutine(HideCoinsDelta());
            StartCoroutine(UpdateCoinsAmount());
        }
    }

    private void Rotate()
    {
        _currentLerpRotationTime += Time.deltaTime;
        var wheel = Circle?.transform;
        // Without a Circle there is nothing to turn, so the spin ends on its first frame and the
        // reward is still paid.
        if (_currentLerpRotationTime > SpinSeconds || wheel is null || wheel.localRotation == _finalAngle)
        {
            // The reward runs once, from the frame the spin ends on.
            _isStarted = false;
            _currentLerpRotationTime = SpinSeconds;
            // The next spin starts from the same position without the full turns: a final angle of
            // 1890 leaves 90, since 1890 - 5 * 360 = 90.
            _startAngle = _finalAngle % 360f;
            _finalSector?.RewardCallback.Invoke();
            StartCoroutine(HideCoinsDelta());
            return;
        }
        var t = _currentLerpRotationTime / SpinSeconds;
        // Interpolates from start to final angle by the eased share of the time. From 90 to 1890,
        // an eased value of 0.5 gives 90 + 1800 * 0.5 = 990 degrees.
        wheel.localRotation = _startAngle + (_finalAngle - _startAngle) * FortuneWheelDraw.Ease(t);
    }

    private void SetNextFreeTime()
    {
        Log.Info("Next free turn");
        _timerRemainingHours = TimerMaxHours;
        _timerRemainingMinutes = TimerMaxMinutes;
        _timerRemainingSeconds = TimerMaxSeconds;
        // The range test protects the DateTime constructor, which throws on ticks outside its
        // limits. A missing, unreadable or out-of-range value counts as a turn taken now, so the
        // full wait applies.
        var last = long.TryParse(PlayerPrefs.GetString(LastFreeTurnTimeKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks
            ? new DateTime(ticks)
            : new DateTime(MyPlayerDataClock.LocalNowTicks());
        _nextFreeTurnTime = last.AddHours(TimerMaxHours).AddMinutes(TimerMaxMinutes).AddSeconds(TimerMaxSeconds);
        _isFreeTurnAvailable = false;
        // Only the value 1 means switched off; a missing key reads as 0 and the reminder is
        // scheduled.
        if (PlayerPrefs.GetInt(StaticStrings.NotificationsKey, 0) != 1)
        {
            Log.Info("Start notification");
            ScheduleReminder();
        }
        else
        {
            Log.Info("Notification disabled");
        }
    }

    // The reminder takes the id the settings switch cancels, so switching notifications off removes it.
    private void ScheduleReminder()
    {
        var delay = _nextFreeTurnTime - new DateTime(MyPlayerDataClock.LocalNowTicks());
        // A wait that is already over needs no reminder. With a last turn at 10:00:00, a 10 s wait
        // and the window opened at 10:05:00, the delay is -290 s.
        if (delay <= TimeSpan.Zero)
        {
            return;
        }
        LocalNotification.SendNotification(SettingsWindowController.ReminderId, delay, StaticStrings.notificationTitle,
            StaticStrings.notificationMessage, new Color32(255, 68, 68, 255));
    }

    private void UpdateCountdown()
    {
        var remaining = _nextFreeTurnTime - new DateTime(MyPlayerDataClock.LocalNowTicks());
        // These are the parts of the interval, not totals: 90 minutes gives 1 hour and 30 minutes.
        // Fractions of a second are cut off, so 0.9 s left already counts as ready.
        _timerRemainingHours = remaining.Hours;
        _timerRemainingMinutes = remaining.Minutes;
        _timerRemainingSeconds = remaining.Seconds;
        // Days count too: an interval of a day or more is not ready while its hours read zero.
        if (remaining.Days <= 0 && _timerRemainingHours <= 0 && _timerRemainingMinutes <= 0 && _timerRemainingSeconds <= 0)
        {
            FreeTurnIndicator?.SetActive(true);
            TimeToFreeTurnIndicator?.SetActive(false);
            SetText(NextFreeTurnTimerText, ReadyText);
            // Ends the countdown, since Update stops calling this method until SetNextFreeTime
            // clears the flag.
            _isFreeTurnAvailable = true;
            return;
        }
        FreeTurnIndicator?.SetActive(false);
        TimeToFreeTurnIndicator?.SetActive(true);
        var text = FortuneWheelDraw.Countdown(remaining);
        SetText(NextFreeTurnTimerText, text);
        SetText(timeToFreeText, text);
    }

    private void UpdateButtons()
    {
        if (_isFreeTurnAvailable)
        {
            FreeTurnButton?.gameObject.SetActive(true);
            EnableFreeTurnButton();
        }
        else if (!IsPaidTurnEnabled)
        {
            // With no paid turn to offer, the free button stays visible but dimmed while the
            // player waits.
            FreeTurnButton?.gameObject.SetActive(true);
            DisableFreeTurnButton();
        }
        else
        {
            PaidTurnButton?.gameObject.SetActive(true);
            FreeTurnButton?.gameObject.SetActive(false);
            // The spin check keeps the paid button dimmed during a turn even when the balance
            // would cover another one.
            if (!_isStarted && MyPlayerData.GetCoins() >= TurnCost)
            {
                EnablePaidTurnButton();
            }
            else
            {
                DisablePaidTurnButton();
            }
        }
    }

    private static void Switch(Button? button, bool on)
    {
        if (button is null)
        {
            return;
        }
        button.interactable = on;
        if (button.targetGraphic is { } image)
        {
            // A disabled button is also drawn at half opacity; one without a target graphic just
            // changes its interactable state.
            image.color = new Color(1f, 1f, 1f, on ? 1f : 0.5f);
        }
    }

    private void ShowDelta(string text)
    {
        if (DeltaCoinsText is null)
        {
            return;
        }
        DeltaCoinsText.text = text;
        DeltaCoinsText.gameObject.SetActive(true);
    }

    private IEnumerator HideCoinsDelta()
    {
        yield return new WaitForSeconds(1f);
        DeltaCoinsText?.gameObject.SetActive(false);
    }

    private IEnumerator UpdateCoinsAmount()
    {
        const float duration = 0.5f;
        for (var elapsed = 0f; elapsed < duration; elapsed += Time.deltaTime)
        {
            yield return new WaitForEndOfFrame();
            // The factor 2 is 1 / duration, so the share runs from 0 to 1 in half a second. From
            // 1000 to 700, at 0.25 s the label shows 1000 - 300 * 2 * 0.25 = 850.
            var shown = (int)MathF.Floor(_previousCoinsAmount + (_currentCoinsAmount - _previousCoinsAmount) * 2f * elapsed);
            SetText(CurrentCoinsText, shown.ToString(CultureInfo.InvariantCulture));
        }
        // The loop stops short of or past the exact end, so the final amount is written here and
        // becomes the start of the next count.
        _previousCoinsAmount = _currentCoinsAmount;
        SetText(CurrentCoinsText, _currentCoinsAmount.ToString(CultureInfo.InvariantCulture));
    }

    private void AppendLog(string words)
    {
        if (DebugingLog is not null)
        {
            DebugingLog.text += words + "\n";
        }
    }

    /// <summary>
    /// The later of the record's last free spin and this device's, so that a restart (or an offline
    /// record that keeps nothing) never hands out a free spin early; now when neither is known.
    /// </summary>
    private static long LastFreeTurnTicks()
    {
        // The key is tested first so that a record without a free turn counts as unknown and not
        // as some time of its own.
        var record = GameManager.Instance.myPlayerData.Value(MyPlayerData.FortuneWheelLastFreeKey) is not null
            ? GameManager.Instance.myPlayerData.GetLastFortuneTime()
            : (long?)null;
        long? local = long.TryParse(PlayerPrefs.GetString(LastFreeTurnTimeKey, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            ? ticks
            : null;
        // With both known the later wins, for example 700 over 500. The last arm is reached with
        // exactly one value present, which is why local cannot be null there.
        return (record, local) switch
        {
            (null, null) => MyPlayerDataClock.LocalNowTicks(),
            ({ } a, { } b) => Math.Max(a, b),
            _ => record ?? local!.Value,
        };
    }

    private static void SetText(Text? label, string text)
    {
        if (label is not null)
        {
            label.text = text;
        }
    }
}
