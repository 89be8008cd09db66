using Dicewyn.Engine;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Core.Turns;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// The match screen's views meet here: the turn machine whose events they listen to and the
/// screen they show. Views look it up when they start and never change the match through it.
/// </summary>
public sealed class MatchView : Behaviour
{
    public const string ObjectPath = "Canvas/MatchView";

    public GameGUIController? gui;
    public LudoGameController? controller;

    /// <summary>The match's turn machine, whose events the views follow.</summary>
    public TurnMachine? Turns => gui?.Turns;

    /// <summary>The match view of the current scene, if it has one.</summary>
    public static MatchView? Find() => GameObject.Find(ObjectPath)?.GetComponent<MatchView>();

    /// <summary>The screen position (0 is the local corner) that shows a seat, or -1.</summary>
    public int PositionOf(int seat)
    {
        if (gui is null || seat < 0 || seat >= gui.playerObjects.Count)
        {
            return -1;
        }
        var pawns = gui.playerObjects[seat].pawns;
        var positions = gui.PlayersPawns;
        for (var position = 0; position < positions.Length; position++)
        {
            if (ReferenceEquals(positions[position], pawns))
            {
                return position;
            }
        }
        return -1;
    }

    /// <summary>The seat shown at a screen position, or -1.</summary>
    public int SeatAt(int position)
    {
        if (gui is null)
        {
            return -1;
        }
        for (var seat = 0; seat < gui.playerObjects.Count; seat++)
        {
            if (PositionOf(seat) == position)
            {
                return seat;
            }
        }
        return -1;
    }

    public string SeatName(int seat) =>
        gui is not null && seat >= 0 && seat < gui.playerObjects.Count ? gui.playerObjects[seat].name : string.Empty;

    public bool IsLocal(int seat) => gui is not null && seat == gui.myIndex;
}
