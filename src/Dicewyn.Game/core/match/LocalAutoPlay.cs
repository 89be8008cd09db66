using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// Plays the local seat while the player has switched it on: rolls when the dice may be rolled and
/// moves the pawn a bot would pick, after a short pause each, through the same buttons a player uses.
/// </summary>
public sealed class LocalAutoPlay : Behaviour
{
    public const float ThinkSeconds = 0.4f;

    public GameDiceController? localDice;
    public LudoPawnController[] localPawns = [];
    public Text? label;

    private readonly List<int> scores = new(4);
    private readonly List<LudoPawnController> choices = new(4);
    private float waited;

    /// <summary>True while the local seat plays itself.</summary>
    public bool On => enabled;

    protected override void Awake() => enabled = false;

    public void Toggle()
    {
        enabled = !enabled;
        waited = 0f;
        if (label is not null)
        {
            label.text = enabled ? "AUTO ON" : "AUTO";
        }
    }

    protected override void Update()
    {
        var rollable = localDice?.button is { interactable: true };
        choices.Clear();
        foreach (var pawn in localPawns)
        {
            if (pawn.button is { interactable: true })
            {
                choices.Add(pawn);
            }
        }
        if (!rollable && choices.Count == 0)
        {
            waited = 0f;
            return;
        }
        waited += Time.deltaTime;
        if (waited < ThinkSeconds)
        {
            return;
        }
        waited = 0f;
        if (choices.Count > 0)
        {
            scores.Clear();
            var steps = localDice?.steps ?? 0;
            foreach (var pawn in choices)
            {
                scores.Add(pawn.GetMoveScore(steps));
            }
            choices[BotChoice.Pick(scores)].button!.onClick.Invoke();
        }
        else
        {
            localDice!.button!.onClick.Invoke();
        }
    }
}
