namespace Dicewyn.Art;

/// <summary>The small robot badge of a seat the computer plays: a teal disc with a robot's head on it.</summary>
public static class BotBadgePainter
{
    public static Canvas Badge()
    {
        var canvas = new Canvas(64, 64);
        var area = canvas.Bounds;
        var disc = Shapes.Circle(32, 32, 28);
        canvas.Soft(disc, area, 3, new Rgba(0, 0, 0, 0.45f), 0, 2);
        canvas.Fill(Shapes.Grow(disc, 2), area, Palette.Ink);
        canvas.Fill(disc, area, Paints.Vertical(Palette.Teal.Lighter(0.3f), Palette.Teal.Darker(0.2f), 4, 60));

        // Antenna, head with ears, two eyes and a mouth grille.
        canvas.Fill(Shapes.Capsule(32, 20, 32, 13, 1.8f), area, Rgba.White);
        canvas.Fill(Shapes.Circle(32, 12, 3.5f), area, Palette.Gold);
        var head = Shapes.Union(
            Shapes.RoundedBox(32, 35, 15, 12, 4),
            Shapes.RoundedBox(15.5f, 35, 2.5f, 5, 1.5f),
            Shapes.RoundedBox(48.5f, 35, 2.5f, 5, 1.5f));
        canvas.Fill(Shapes.Grow(head, 1.5f), area, Palette.Ink);
        canvas.Fill(head, area, Rgba.White);
        canvas.Fill(Shapes.Circle(25.5f, 32, 3.6f), area, Palette.Ink);
        canvas.Fill(Shapes.Circle(38.5f, 32, 3.6f), area, Palette.Ink);
        canvas.Fill(Shapes.RoundedBox(32, 41.5f, 7, 1.8f, 1), area, Palette.Ink);
        return canvas;
    }
}
