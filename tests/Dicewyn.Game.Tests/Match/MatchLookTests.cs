/*
 * Compares what the match screen draws with the state behind it, on four-player matches. One test
 * finds a match for each board turn and pairs pawns with yard spots by screen position; the other
 * checks drawn colours before and after the local pawns become movable. Both read the pawns
 * through the controller's PlayersPawns, grouped by board position.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Board;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

/// <summary>What the match screen shows: colours of the yards and how clickable pieces look.</summary>
public class MatchLookTests
{
    // The board turn is drawn from the world's random source; seeds are tried until one gives it.
    private static MatchHost StartWithBoardTurn(int turn)
    {
        // A match with the wrong turn is disposed before the next seed is tried; the one returned
        // belongs to the caller, who must dispose it.
        for (var seed = 1; seed < 200; seed++)
        {
            var match = MatchHost.Start(MyGameMode.Classic, 4, seed);
            if (match.Get(() => match.Gui.boardTurn) == turn)
            {
                return match;
            }
            match.Dispose();
        }
        // Running out of seeds fails loudly, so a turn that can no longer occur is not skipped in
        // silence.
        throw new InvalidOperationException($"No seed below 200 gives board turn {turn}.");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_yard_spot_under_a_pawn_has_that_pawns_colour(int turn)
    {
        using var match = StartWithBoardTurn(turn);
        match.Do(() =>
        {
            // Wherever the scene keeps them, the spots are what lies under the yard's pawns on screen.
            var spots = GameObject.Find("Canvas/Board")!.GetComponentsInChildren<Image>(includeInactive: true)
                .Where(image => image.gameObject.name.StartsWith("Spawn", StringComparison.Ordinal))
                .Select(image => (At: image.transform.position, Sprite: image.sprite ?? ""))
                .ToList();
            // Four yards of four spots. The count also catches renamed spots, which the "Spawn"
            // filter would otherwise drop.
            Assert.Equal(16, spots.Count);
            for (var position = 0; position < BoardLayout.Positions; position++)
            {
                var colour = BoardTurn.ColourName(turn, position);
                foreach (var pawn in match.Gui.PlayersPawns[position])
                {
                    Assert.Equal("pawn-" + colour, pawn.GetComponent<Image>()!.sprite);
                    var under = pawn.transform.position;
                    // MinBy returns a nearest spot however far away it is, so the distance check
                    // below is what proves that the pawn stands on it.
                    var spot = spots.MinBy(s => Vector2.Distance(s.At, under));
                    Assert.True(Vector2.Distance(spot.At, under) < 1f, $"no yard spot under {pawn.name} (nearest {Vector2.Distance(spot.At, under)} away)");
                    // The colon ends the colour name, so a longer name that merely begins with the
                    // same letters does not match.
                    Assert.StartsWith("spawn-" + colour + ":", spot.Sprite, StringComparison.Ordinal);
                }
            }
        });
    }

    [Fact]
    public void Pieces_not_to_click_keep_their_colour_and_movable_pawns_show_their_ring()
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 4);
        match.Do(() =>
        {
            // The baseline before any roll: no ring is lit, so the four counted later come from
            // the highlight call.
            AssertPlainColours(match, litPawns: 0);
            // Every pawn is in the yard, so a six makes all four of the local seat's movable.
            match.Controller.HighlightPawnsToMove(1, 6);
        });
        match.Do(() =>
        {
            AssertPlainColours(match, litPawns: 4);
            foreach (var pawn in match.Gui.PlayersPawns[0])
            {
                var ring = pawn.highlightRing!.GetComponent<Image>()!;
                Assert.True(ring.isActiveAndEnabled, $"{pawn.name} is movable but shows no ring");
                // The ring must be drawn in its own colour and fully opaque; an enabled but faded
                // ring would pass the check above.
                Assert.Equal(ring.color, ring.drawnColor);
                Assert.Equal(1f, ring.drawnColor.a);
            }
        });
    }

    /// <summary>
    /// Fails when a pawn or a dice face is drawn in another colour than its own, as a tint for
    /// disabled buttons would do. Rings are counted over all corners, so one lit on another seat's
    /// pawn also breaks the expected number.
    /// </summary>
    private static void AssertPlainColours(MatchHost match, int litPawns)
    {
        var lit = 0;
        foreach (var corner in match.Gui.PlayersPawns)
        {
            foreach (var pawn in corner)
            {
                var image = pawn.GetComponent<Image>()!;
                Assert.Equal(image.color, image.drawnColor);
                if (pawn.highlightRing!.GetComponent<Image>()!.isActiveAndEnabled)
                {
                    lit++;
                }
            }
        }
        Assert.Equal(litPawns, lit);
        foreach (var dice in match.Gui.PlayersDices)
        {
            var face = dice.diceValueObject!;
            Assert.Equal(face.color, face.drawnColor);
        }
    }
}
