using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Dice;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.Rules;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// The AUTO button: while switched on, the local seat plays itself through the shared
/// <see cref="AutoPlayer"/>, moving the pawn a bot would pick after a short look each time.
/// </summary>
public sealed class LocalAutoPlay : Behaviour
{
    public const float ThinkSeconds = 0.4f;

    public GameDiceController? localDice;
    public LudoPawnController[] localPawns = [];
    public Text? label;

    private readonly List<int> scores = new(4);
    private AutoPlayer? player;

    /// <summary>True while the local seat plays itself.</summary>
    public bool On => enabled;

    protected override void Awake() => enabled = false;

    public void Toggle()
    {
        enabled = !enabled;
        player?.Reset();
        if (label is not null)
        {
            label.text = enabled ? "AUTO ON" : "AUTO";
        }
    }

    protected override void Update()
    {
        if (player is null && localDice?.button is { } dice && Array.TrueForAll(localPawns, p => p.button is not null))
        {
            player = new AutoPlayer(dice, [.. localPawns.Select(p => p.button!)], BotPick, ThinkSeconds);
        }
        player?.Update(Time.deltaTime);
    }

    private int BotPick(IReadOnlyList<int> lit)
    {
        scores.Clear();
        var steps = localDice?.steps ?? 0;
        foreach (var k in lit)
        {
            scores.Add(localPawns[k].GetMoveScore(steps));
        }
        return BotChoice.Pick(scores);
    }
}
