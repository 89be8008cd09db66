using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Match;

namespace Dicewyn.Game.Core.Dice;

/// <summary>One screen position's dice: roll button, roll animation, face, roll arrow and shadow.</summary>
public sealed class GameDiceController : Behaviour
{
    /// <summary>Seconds the roll animation runs before the face shows.</summary>
    public const float RollSeconds = 0.6f;

    public string[] diceValueSprites = ["dice:1", "dice:2", "dice:3", "dice:4", "dice:5", "dice:6"];
    public GameObject? arrowObject;
    public Image? diceValueObject;
    public GameObject? diceAnim;
    public bool isMyDice;
    public GameObject? LudoController;
    public LudoGameController? controller;
    public int player = 1;
    public Button? button;
    public GameObject? notInteractable;
    public AudioSource? rollSound;

    private GameObject? rollParts;
    private Image? rollPicture;
    private Animator? rollAnimator;
    private DiceController2? rollRelay;

    /// <summary>The value of the roll; held by the match's turn machine, so every dice shows the one roll.</summary>
    public int steps
    {
        get => controller?.steps ?? 0;
        set
        {
            if (controller is not null)
            {
                controller.steps = value;
            }
        }
    }

    /// <summary>The whole widget, background included, hidden when its seat no longer plays.</summary>
    public GameObject? widget;

    public void Hide() => (widget ?? gameObject).SetActive(false);

    protected override void Start()
    {
        controller ??= LudoController?.GetComponent<LudoGameController>() ?? GameObject.Find("GameSpecific")?.GetComponent<LudoGameController>();
        if (button is not null)
        {
            button.interactable = false;
        }
    }

    /// <summary>The local player's roll button.</summary>
    public void RollDice()
    {
        if (!isMyDice || controller is null || button is null || !button.interactable || GameGUIController.OwnSeatOnHold)
        {
            return;
        }
        button.interactable = false;
        arrowObject?.SetActive(false);
        var seat = controller.gUIController?.currentPlayerIndex ?? GameManager.Instance.myPlayerIndex;
        if (MatchEvents.DrawsDice)
        {
            // The room draws it; the value comes back as the roll event, to this client too. The clock holds
            // from the ask, as it does from a roll drawn here: the room has drawn a roll every board will play,
            // so a turn that ran out while it was on its way would pass here but be played on the others.
            controller.Turns.PauseClock();
            controller.AwaitOwnDrawnRoll(seat);
            return;
        }
        var value = GameRandom.Range(1, 7);
        RollDiceStart(value);
        MatchEvents.Raise(EnumGame.DiceRoll, EventText.Roll(value, seat));
    }

    public void RollDiceBot(int value)
    {
        if (controller is null)
        {
            return;
        }
        RollDiceStart(value);
    }

    /// <summary>From the roll until its face shows.</summary>
    public bool Rolling { get; private set; }

    public void RollDiceStart(int value)
    {
        Rolling = true;
        rollSound?.Play();
        var manager = GameManager.Instance;
        manager.matchObserver?.Rolled(controller?.gUIController?.currentPlayerIndex ?? 0, value);
        controller?.Turns.Roll(value);
        if (diceValueObject is not null)
        {
            diceValueObject.enabled = false;
        }
        if (diceAnim is not null)
        {
            // The roll stays in the scene and is only shown while it runs; switching pictures on
            // and off is far cheaper than switching the objects.
            if (!diceAnim.activeSelf)
            {
                diceAnim.SetActive(true);
            }
            var (picture, animator, relay) = RollParts(diceAnim);
            if (picture is not null)
            {
                picture.enabled = true;
            }
            if (animator is not null && animator.HasState("RollDiceAnimation"))
            {
                animator.Play("RollDiceAnimation");
            }
            else if (relay is not null)
            {
                relay.Invoke(nameof(DiceController2.FinishAnim), relay.FinishAnim, RollSeconds);
            }
            else
            {
                Invoke(nameof(SetDiceValue), SetDiceValue, RollSeconds);
            }
        }
        else
        {
            Invoke(nameof(SetDiceValue), SetDiceValue, RollSeconds);
        }
    }

    /// <summary>End of the roll animation: the face shows and the value is played.</summary>
    public void SetDiceValue()
    {
        Rolling = false;
        if (diceValueObject is not null)
        {
            diceValueObject.sprite = diceValueSprites[Math.Clamp(steps, 1, 6) - 1];
            diceValueObject.enabled = true;
        }
        if (diceAnim is not null && RollParts(diceAnim).Picture is { } picture)
        {
            picture.enabled = false;
        }
        if (controller is null)
        {
            return;
        }
        controller.Turns.RestartClock();
        // An own roll played back from the room's log is followed there by its move and turn change.
        if ((isMyDice && !GameGUIController.OwnSeatOnHold) || GameManager.Instance.currentPlayer is { isBot: true })
        {
            controller.HighlightPawnsToMove(player, steps);
        }
    }

    // The roll's picture, animation and relay, looked up at every roll and its end before. A
    // component is added after those already there, so the first live one of each type stays the
    // first while it lives: kept ones are what a lookup would find, and any missing or gone part
    // means looking again.
    private (Image? Picture, Animator? Animator, DiceController2? Relay) RollParts(GameObject target)
    {
        if (!ReferenceEquals(rollParts, target) || rollPicture is not { IsDestroyed: false } || rollAnimator is not { IsDestroyed: false } || rollRelay is not { IsDestroyed: false })
        {
            rollParts = target;
            rollPicture = target.GetComponent<Image>();
            rollAnimator = target.GetComponent<Animator>();
            rollRelay = target.GetComponent<DiceController2>();
        }
        return (rollPicture, rollAnimator, rollRelay);
    }

    public void EnableShot()
    {
        var seat = GameManager.Instance.currentPlayer;
        if (seat is { isBot: true })
        {
            GameManager.Instance.miniGame?.BotTurn(false);
            DisableDiceShadow();
            return;
        }
        if (PlayerPrefs.GetInt(StaticStrings.VibrationsKey, 0) == 0)
        {
            Handheld.Vibrate();
        }
        controller?.gUIController?.myTurnSource?.Play();
        DisableDiceShadow();
        if (button is not null)
        {
            button.interactable = true;
        }
        arrowObject?.SetActive(true);
    }

    public void DisableShot()
    {
        EnableDiceShadow();
        if (button is not null)
        {
            button.interactable = false;
        }
        arrowObject?.SetActive(false);
    }

    public void EnableDiceShadow() => notInteractable?.SetActive(true);

    public void DisableDiceShadow() => notInteractable?.SetActive(false);
}
