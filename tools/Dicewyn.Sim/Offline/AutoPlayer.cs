/*
 * Plays seat 0 of a headless match by clicking its scene buttons, as a person at the screen would.
 * HasSomethingToDo is polled between the host's steps, and once it is true Act lets the think time
 * pass and makes at most one click. The roll button goes before the pawns, and a shown finish
 * window ends the play without a click.
 */
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Menu;

namespace Dicewyn.Sim.Offline;

/// <summary>Plays the local seat the way a person does: a short look, then the roll button or one lit pawn.</summary>
internal sealed class AutoPlayer
{
    public const double ThinkSeconds = 0.3;
    private const string DicePath = "Canvas/Seat0/Dice/Button";

    private readonly HeadlessHost host;
    private readonly Random choices;
    private readonly Button dice;
    private readonly Button[] pawns = new Button[4];
    private readonly GameFinishWindowController finish;
    private readonly List<int> lit = new(4);

    public AutoPlayer(HeadlessHost host, Random choices)
    {
        this.host = host;
        this.choices = choices;
        dice = host.Client.Get<Button>(DicePath);
        for (var k = 0; k < 4; k++)
        {
            pawns[k] = host.Client.Get<Button>(PawnPath(k));
        }
        finish = host.Client.Get<GameFinishWindowController>("Canvas/FinishWindow");
    }

    public bool FinishShown => finish.Shown is not null;

    public bool HasSomethingToDo() => FinishShown || dice.IsClickable || AnyPawn();

    public void Act()
    {
        // The wait runs the game itself, so the buttons are read only afterwards: one that was
        // clickable before may no longer be.
        host.RunFor(ThinkSeconds);
        if (FinishShown)
        {
            return;
        }
        if (dice.IsClickable)
        {
            host.Click(DicePath);
            return;
        }
        // The list is reused from turn to turn, so pawns left from the last one must go first.
        lit.Clear();
        for (var k = 0; k < pawns.Length; k++)
        {
            if (pawns[k].IsClickable)
            {
                lit.Add(k);
            }
        }
        // With no clickable pawn there is nothing to index, and the turn is left alone.
        if (lit.Count > 0)
        {
            host.Click(PawnPath(lit[choices.Next(lit.Count)]));
        }
    }

    private bool AnyPawn()
    {
        foreach (var pawn in pawns)
        {
            if (pawn.IsClickable)
            {
                return true;
            }
        }
        return false;
    }

    private static string PawnPath(int k) => "Canvas/Board/Pawn0_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
