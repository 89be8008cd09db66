using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Game.Core.Pawns;
using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Makes the pawns the local player may move breathe: their halo swells and fades. Only the halo
/// moves; the pawn and the area that takes its click stay where the rules put them.
/// </summary>
public sealed class PawnPulse : Behaviour
{
    public MatchView? view;

    /// <summary>Shown while the local player has a choice of pawns to make.</summary>
    public GameObject? choiceHint;

    private readonly List<LudoPawnController> lit = new(4);
    private TurnMachine? turns;

    protected override void Start()
    {
        view ??= MatchView.Find();
        turns = view?.Turns;
        if (turns is not null)
        {
            turns.MovablePawnsChanged += OnMovable;
        }
    }

    protected override void OnDestroy()
    {
        if (turns is not null)
        {
            turns.MovablePawnsChanged -= OnMovable;
            turns = null;
        }
    }

    private void OnMovable(int seat, IReadOnlyList<int> pawns)
    {
        foreach (var pawn in lit)
        {
            Rest(pawn);
        }
        lit.Clear();
        // Bots are offered pawns too; only the local player's choice is shown.
        var local = view?.IsLocal(seat) ?? false;
        choiceHint?.SetActive(local && pawns.Count >= 2);
        if (!local || view?.gui is not { } gui || seat < 0 || seat >= gui.playerObjects.Count)
        {
            return;
        }
        var all = gui.playerObjects[seat].pawns;
        foreach (var k in pawns)
        {
            if (k >= 0 && k < all.Length)
            {
                lit.Add(all[k]);
            }
        }
    }

    protected override void Update()
    {
        if (lit.Count == 0)
        {
            return;
        }
        var t = Time.unscaledTime;
        var swell = 1f + (0.16f * MathF.Sin(t * 7f));
        foreach (var pawn in lit)
        {
            pawn.highlightRing?.transform.localScale = new Vector2(swell, swell);
        }
    }

    private static void Rest(LudoPawnController pawn)
    {
        if (pawn.highlightRing is { } ring)
        {
            ring.transform.localScale = Vector2.One;
        }
    }
}
