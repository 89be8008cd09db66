using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Board;
using Dicewyn.Game.Core.Pawns;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

/// <summary>
/// Every pawn the local player may move can be clicked where it shows, through the same hit test a
/// mouse click takes, whether it stands alone, shares its cell, lies under a pawn that may not move,
/// or stands in a joint.
/// </summary>
public class PawnClickTests
{
    // Cells where pawns of different seats stand together: start cells and stars are protected.
    private const int Start = 0;
    private const int Star = BoardLayout.StarOffset;
    private const int Open = 3;

    public sealed record Layout(string Name, MyGameMode Mode, int Value, (int Seat, int Pawn, int Index)[] Placed, (int Seat, int Pawn)? OnTop = null, (int A, int B)? Joint = null)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Layout> Layouts() =>
    [
        new("all in the yard, a six", MyGameMode.Classic, 6, []),
        new("alone on the track", MyGameMode.Classic, 2, [(0, 0, Open), (0, 1, Open + 4)]),
        new("two own on the start cell", MyGameMode.Classic, 6, [(0, 0, Start), (0, 1, Start)]),
        new("three own on a star", MyGameMode.Classic, 3, [(0, 0, Star), (0, 1, Star), (0, 2, Star)]),
        new("own with an opponent on a star", MyGameMode.Classic, 4, [(0, 0, Star), (1, 0, Star - 13 + 52), (0, 1, Open)]),
        new("under a moving opponent", MyGameMode.Classic, 4, [(0, 0, Star), (1, 0, Star - 13 + 52), (0, 1, Open)], OnTop: (1, 0)),
        new("two own and two others on a star", MyGameMode.Classic, 5, [(0, 0, Star), (1, 0, Star - 13 + 52), (0, 1, Star), (2, 0, Star - 26 + 52)]),
        new("on the start cell after a second six", MyGameMode.Master, 6, [(0, 0, Start)]),
        new("a joint and a single pawn", MyGameMode.Master, 4, [(0, 0, Open), (0, 1, Open), (0, 2, Open + 6)], Joint: (0, 1)),
    ];

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_movable_pawn_moves_when_clicked_where_it_shows(Layout layout)
    {
        var movable = LitPawns(layout);
        Assert.True(movable.Count >= 2, $"{layout}: the layout leaves no choice ({movable.Count} movable)");
        foreach (var k in movable)
        {
            using var match = Arrange(layout);
            var (point, before) = match.Get(() =>
            {
                var pawn = match.Pawn(0, k);
                return (VisiblePoint(pawn), pawn.currentPosition);
            });
            match.Host.Client.ClickAt(point);
            match.Settle(0.05);
            var after = match.Get(() => match.Pawn(0, k).currentPosition);
            Assert.True(after != before, $"{layout}: clicking pawn {k} where it shows did not move it");
            // The click reached this pawn and no other (a joint moves its partner with it).
            match.Do(() =>
            {
                for (var other = 0; other < 4; other++)
                {
                    var o = match.Pawn(0, other);
                    var partner = layout.Joint is var (a, b) && ((k == a && other == b) || (k == b && other == a));
                    if (other != k && !partner)
                    {
                        Assert.Equal(PlacedAt(layout, other), o.currentPosition);
                    }
                }
            });
        }
    }

    private static List<int> LitPawns(Layout layout)
    {
        using var match = Arrange(layout);
        return match.Get(() => Enumerable.Range(0, 4).Where(k => match.Pawn(0, k).button is { interactable: true }).ToList());
    }

    private static MatchHost Arrange(Layout layout)
    {
        var match = MatchHost.Start(layout.Mode, 4, prepare: _ => Engine.Prefs.PlayerPrefs.SetInt(Core.View.RulesHelp.SeenKey(layout.Mode), 1));
        foreach (var (seat, pawn, index) in layout.Placed)
        {
            match.Place(seat, pawn, index);
        }
        match.Do(() =>
        {
            foreach (var (seat, pawn, index) in layout.Placed)
            {
                var p = match.Pawn(seat, pawn);
                p.RepositionPawns(p.path[index].pawns.Count, index);
            }
            if (layout.Joint is var (a, b))
            {
                var main = match.Pawn(0, a);
                var partner = match.Pawn(0, b);
                main.pawnInJoint = partner;
                main.mainInJoint = true;
                partner.pawnInJoint = main;
                partner.UpdatePosition(main.path[main.currentPosition].Position);
                main.UpdatePosition(main.path[main.currentPosition].Position);
            }
            if (layout.OnTop is var (topSeat, topPawn))
            {
                // As while an opponent's pawn walks over the cell: drawn right over the local pawn.
                var walker = match.Pawn(topSeat, topPawn);
                walker.UpdatePosition(match.Pawn(0, 0).transform.anchoredPosition);
                walker.transform.SetAsLastSibling();
            }
            match.Controller.HighlightPawnsToMove(1, layout.Value);
        });
        return match;
    }

    private static int PlacedAt(Layout layout, int pawn) =>
        layout.Placed.Where(p => p.Seat == 0 && p.Pawn == pawn).Select(p => p.Index).DefaultIfEmpty(-1).First();

    // A point of the pawn's picture that no pawn drawn above it covers, as the player sees it;
    // the picture's middle when it is covered everywhere (the player clicks the stack).
    private static Vector2 VisiblePoint(LudoPawnController pawn)
    {
        var board = pawn.gameObject.parent!;
        var above = new List<Rect>();
        var seen = false;
        for (var i = 0; i < board.childCount; i++)
        {
            var child = board.GetChild(i);
            if (ReferenceEquals(child, pawn.gameObject))
            {
                seen = true;
            }
            else if (seen && child.activeInHierarchy && child.GetComponent<LudoPawnController>() is not null)
            {
                above.Add(child.transform.GetWorldRect());
            }
        }
        var own = pawn.transform.GetWorldRect();
        for (var gx = 1; gx < 10; gx++)
        {
            for (var gy = 1; gy < 10; gy++)
            {
                var point = new Vector2(own.x + (own.width * gx / 10f), own.y + (own.height * gy / 10f));
                if (!above.Any(r => r.Contains(point)))
                {
                    return point;
                }
            }
        }
        return own.center;
    }
}
