using System.Numerics;
using Dicewyn.Art;
using Xunit;
using GameBoard = Dicewyn.Game.Core.Board.BoardLayout;
using GameBoardTurn = Dicewyn.Game.Core.Board.BoardTurn;

namespace Dicewyn.Tests.Art;

/// <summary>
/// The board picture, turned as the match turns it, shows every cell of the game's board where the
/// game puts it and in the colour the game gives its screen position.
/// </summary>
public sealed class BoardPictureMatchesGameTests
{
    // Board units to picture pixels: the 15 grid squares fill the picture inside its margin.
    private const float PixelsPerUnit = (BoardPainter.Size - 60f) / (GameBoard.GridSize * GameBoard.CellSize);

    // Each theme in both forms: the standard one and that of colour-blind play.
    public static TheoryData<int, bool> Themes()
    {
        var data = new TheoryData<int, bool>();
        for (var t = 0; t < BoardTheme.All.Count; t++)
        {
            data.Add(t, false);
            data.Add(t, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void Every_cell_and_yard_shows_the_colour_of_its_position_at_every_board_turn(int themeIndex, bool colourBlind)
    {
        Assert.Equal(5, BoardTheme.All.Count);
        var theme = colourBlind ? BoardTheme.All[themeIndex].ColourBlindForm() : BoardTheme.All[themeIndex];
        var picture = BoardPainter.Board(theme);
        var rgba = picture.ToRgba8();
        var seats = Palette.Seats.ToDictionary(Palette.Name, theme.Seat, StringComparer.Ordinal);
        KeyValuePair<string, Rgba>[] cellKinds = [.. seats, new("cell", theme.Cell)];
        KeyValuePair<string, Rgba>[] starKinds = [new("cell", theme.Cell), new("gold", Palette.Gold)];
        var wrong = new List<string>();
        for (var turn = 0; turn < 4; turn++)
        {
            string Kind(Vector2 boardPoint, Vector2 pictureOffset, KeyValuePair<string, Rgba>[] candidates)
            {
                var p = PictureSpot(boardPoint, turn) + pictureOffset;
                var i = (((int)p.Y * picture.Width) + (int)p.X) * 4;
                return Nearest(Rgba.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2]), candidates);
            }
            void Expect(string what, string expected, string actual)
            {
                if (!string.Equals(expected, actual, StringComparison.Ordinal))
                {
                    wrong.Add($"turn {turn}, {what}: painted {actual}, the game says {expected}");
                }
            }
            // Off the middle of a cell, clear of the star marks.
            var side = new Vector2(-0.28f, 0.22f) * GameBoard.CellSize * PixelsPerUnit;
            for (var id = 0; id < GameBoard.CellCount; id++)
            {
                var at = GameBoard.CellPosition(id);
                var onTrack = id < GameBoard.TrackLength;
                var owner = onTrack ? id / GameBoard.StartSpacing : (id - GameBoard.TrackLength) / 6;
                var ownColour = GameBoardTurn.ColourName(turn, owner);
                var isStart = onTrack && id % GameBoard.StartSpacing == 0;
                var isHome = !onTrack && (id - GameBoard.TrackLength) % 6 == 5;
                Expect($"cell {id}", onTrack && !isStart ? "cell" : ownColour, Kind(at, isHome ? Vector2.Zero : side, cellKinds));
                if (onTrack && id % GameBoard.StartSpacing == GameBoard.StarOffset)
                {
                    Expect($"star cell {id}", "gold", Kind(at, Vector2.Zero, starKinds));
                }
            }
            for (var position = 0; position < GameBoard.Positions; position++)
            {
                // The yard's rim, between its edge and its pad.
                var rim = GameBoard.YardCentre(position) + new Vector2(0, -2.65f * GameBoard.CellSize);
                Expect($"yard of position {position}", GameBoardTurn.ColourName(turn, position), Kind(rim, Vector2.Zero, cellKinds));
            }
        }
        Assert.True(wrong.Count == 0, $"{theme.Name}: " + string.Join("; ", wrong));
    }

    [Fact]
    public void The_pawns_wait_on_the_painted_yard_spots()
    {
        foreach (var seat in Palette.Seats)
        {
            var position = BoardLayout.Turns(seat);
            var painted = BoardPainter.YardSpots(seat).Select(s => new Vector2(s.X, s.Y)).ToList();
            for (var pawn = 0; pawn < 4; pawn++)
            {
                var spot = PictureSpot(GameBoard.YardPosition(position, pawn), 0);
                Assert.Contains(painted, s => Vector2.Distance(s, spot) < 1f);
            }
        }
    }

    [Fact]
    public void Seat_colours_are_the_games()
    {
        foreach (var seat in Palette.Seats)
        {
            var (r, g, b) = GameBoardTurn.Colour(Palette.Name(seat));
            Assert.Equal(Rgba.FromBytes(r, g, b), Palette.Of(seat));
        }
    }

    // The picture turns clockwise on screen by a quarter per board turn, so a point of the board
    // shows the picture's point turned back the other way.
    private static Vector2 PictureSpot(Vector2 boardPoint, int turn)
    {
        var p = boardPoint;
        for (var i = 0; i < turn; i++)
        {
            p = new Vector2(p.Y, -p.X);
        }
        return (p * PixelsPerUnit) + new Vector2(BoardPainter.Size / 2f);
    }

    private static string Nearest(Rgba seen, KeyValuePair<string, Rgba>[] candidates) =>
        candidates.MinBy(c => Square(c.Value.R - seen.R) + Square(c.Value.G - seen.G) + Square(c.Value.B - seen.B)).Key;

    private static float Square(float v) => v * v;
}
