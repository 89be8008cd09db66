using Dicewyn.Art;
using Dicewyn.Audio;
using Xunit;

namespace Dicewyn.Tests.Art;

public sealed class GeneratedArtTests
{
    private static readonly Lazy<ArtCatalog> Catalog = new(() => ArtCatalog.GenerateAsync().GetAwaiter().GetResult());

    [Fact]
    public void Catalog_holds_the_handles_the_scenes_use()
    {
        var handles = Catalog.Value.Pictures.Keys.ToHashSet(StringComparer.Ordinal);
        var expected = Enumerable.Range(0, 5).Select(t => $"board:{t}")
            .Concat(Enumerable.Range(1, 6).Select(v => $"dice:{v}"))
            .Concat(Enumerable.Range(0, ArtCatalog.AvatarCount).Select(i => $"avatar:{i}"))
            .Concat(Enumerable.Range(0, 72).Select(i => $"emoji:{i}"))
            .Concat(Enumerable.Range(1, 4).Select(i => $"badge:{i}"))
            .Concat(["pawn", "pawn-red", "pawn-green", "pawn-blue", "pawn-yellow", "joint", "homelock", "crown", "coin", "clock-ring"]);
        Assert.DoesNotContain(expected, h => !handles.Contains(h));
    }

    [Fact]
    public void Every_emoji_is_a_different_picture()
    {
        var emoji = Enumerable.Range(0, 72).Select(i => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Catalog.Value[$"emoji:{i}"].ToRgba8())));
        Assert.Equal(72, emoji.Distinct(StringComparer.Ordinal).Count());
    }

    [Theory]
    [InlineData(SeatColour.Red, 250, 12, 12)]
    [InlineData(SeatColour.Green, 8, 174, 30)]
    [InlineData(SeatColour.Blue, 0, 86, 255)]
    [InlineData(SeatColour.Yellow, 255, 163, 0)]
    public void Classic_board_shows_each_seat_colour_in_its_home_column(SeatColour seat, int r, int g, int b)
    {
        var board = Catalog.Value["board:0"];
        var bytes = board.ToRgba8();
        // The middle of a home-column cell is the seat colour (lit a little by its gradient).
        var (col, row) = BoardLayout.HomeColumn(seat)[2];
        var (x, y) = BoardPainter.CellCentre(col, row);
        var i = ((int)y * board.Width + (int)x) * 4;
        Assert.InRange(bytes[i], Math.Max(0, r - 40), Math.Min(255, r + 40));
        Assert.InRange(bytes[i + 1], Math.Max(0, g - 40), Math.Min(255, g + 40));
        Assert.InRange(bytes[i + 2], Math.Max(0, b - 40), Math.Min(255, b + 40));
    }

    [Fact]
    public void Paths_share_the_track_and_keep_their_home_columns()
    {
        var paths = Palette.Seats.ToDictionary(s => s, BoardLayout.Path);
        Assert.All(paths.Values, p => Assert.Equal(BoardLayout.PathLength, p.Count));
        Assert.All(paths.Values, p => Assert.Equal(p.Count, p.Distinct().Count()));
        // The common track is one loop: every seat's first 51 cells lie on it, and quarter turns map one seat's path onto the next.
        var loop = BoardLayout.Loop.ToHashSet();
        Assert.Equal(52, loop.Count);
        Assert.All(paths.Values, p => Assert.All(p.Take(51), c => Assert.Contains(c, loop)));
        Assert.Equal(paths[SeatColour.Green], paths[SeatColour.Yellow].Select(c => BoardLayout.Rotate(c, 1)).ToArray());
        // Each step goes to a touching cell (the inner corners of the cross are crossed diagonally),
        // the last one from the top of the home column into the centre.
        Assert.All(paths.Values, p => Assert.All(p.Take(55).Zip(p.Skip(1)), pair =>
            Assert.Equal(1, Math.Max(Math.Abs(pair.First.Col - pair.Second.Col), Math.Abs(pair.First.Row - pair.Second.Row)))));
        // The last cell before the home column is the cell right below (for yellow) its entry.
        Assert.Equal((7, 14), paths[SeatColour.Yellow][50]);
        // Home is the game's home cell, inside the centre square.
        Assert.InRange(paths[SeatColour.Yellow][56].Col, 6, 8);
        Assert.InRange(paths[SeatColour.Yellow][56].Row, 6, 8);
    }

    [Fact]
    public void Every_sound_is_short_and_not_silent()
    {
        foreach (var (name, make) in SoundSynth.All)
        {
            var pcm = make();
            Assert.InRange(pcm.Seconds, 0.03f, 2.5f);
            Assert.True(pcm.Samples.Max(MathF.Abs) > 0.3f, $"{name} is silent");
            Assert.All(pcm.Samples, s => Assert.InRange(s, -1f, 1f));
        }
    }
}
