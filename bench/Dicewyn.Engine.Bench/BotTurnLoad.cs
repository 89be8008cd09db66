using System.Collections;
using System.Numerics;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.Routines;

namespace Dicewyn.Engine.Bench;

/// <summary>
/// One bot turn after another, shaped like a match: a pause, a dice animation with an end event,
/// a pawn moving cell by cell with chained tweens, then a delayed end of turn.
/// </summary>
internal sealed class BotTurnLoad : Behaviour
{
    private Animator? dice;
    private GameObject? pawn;
    private int step;

    public int Turns { get; private set; }

    public void Setup(Animator diceAnimator, GameObject pawnObject)
    {
        dice = diceAnimator;
        pawn = pawnObject;
    }

    protected override void Start() => Invoke(nameof(RollDiceWithDelay), 2.25f);

    public void RollDiceWithDelay() => dice!.Play("RollDiceAnimation");

    public void OnRolled() => StartCoroutine(Move(1 + (step++ % 6)));

    public void SendFinishTurn()
    {
        Turns++;
        Invoke(nameof(RollDiceWithDelay), 2.25f);
    }

    private IEnumerator Move(int steps)
    {
        yield return new WaitForSeconds(0.1f);
        for (var i = 0; i < steps; i++)
        {
            var tween = Tween.Move(pawn, new Vector2(i, 0f), new Vector2(i + 1, 0f), 0.13f).SetDelay(i * 0.13f)
                .OnUpdate(p => pawn!.transform.anchoredPosition = p);
            if (i == steps - 1)
            {
                tween.OnComplete(() => Invoke(nameof(SendFinishTurn), 1f));
            }
        }
    }
}
