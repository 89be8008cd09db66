/*
 * Paints a die onto a new square canvas at each call. Face and RollFrame differ only in the value,
 * angle, squash and blur they pass to Draw, which layers shadow, body, outline, bevel and then
 * pips, so later layers cover earlier ones.
 */
namespace Dicewyn.Art;

/// <summary>Dice faces 1 to 6 and the frames of the rolling animation.</summary>
public static class DicePainter
{
    public const int Size = 128;
    public const int RollFrames = 8;

    /// <summary>
    /// Row value - 1 holds the pip centres of a face as offsets from the middle, in units of the
    /// pip spacing. Draw throws for a value outside 1 to 6.
    /// </summary>
    private static readonly (float X, float Y)[][] Pips =
    [
        [(0, 0)],
        [(-1, -1), (1, 1)],
        [(-1, -1), (0, 0), (1, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    ];

    public static Canvas Face(int value) => Draw(value, 0, 1f, 0);

    /// <summary>One frame of the tumble: the die turned and squashed, faces changing as it rolls.</summary>
    public static Canvas RollFrame(int frame)
    {
        // Each frame turns the die about 34 degrees further. Squash stays between 0.72 and 1 and
        // scales both sides alike: frame 2 gives about 0.72, a half side near 33 instead of 46.
        var angle = frame * MathF.PI / 5.3f;
        var squash = 0.86f + 0.14f * MathF.Cos(frame * 1.7f);
        int[] faces = [3, 5, 2, 6, 1, 4, 2, 5];
        return Draw(faces[frame % faces.Length], angle, squash, 1);
    }

    private static Canvas Draw(int value, float angle, float squash, float blur)
    {
        var canvas = new Canvas(Size, Size);
        var area = canvas.Bounds;
        const float c = Size / 2f;
        var half = 46 * squash;
        var cube = Shapes.Rotate(Shapes.RoundedBox(c, c, half, half, 16 * squash), c, c, angle);
        canvas.Soft(cube, area, 6 + blur * 3, new Rgba(0, 0, 0, 0.4f), 0, 5);
        canvas.Fill(cube, area, Paints.Radial(Rgba.White, Rgba.Hex("#dcd6ea"), c - 22, c - 26, 100));
        canvas.Fill(Shapes.Outline(cube, 1.2f), area, Rgba.Hex("#b3a9c9"), 0.9f);
        var bevel = Shapes.Rotate(Shapes.RoundedBox(c, c, half - 7, half - 7, 12 * squash), c, c, angle);
        canvas.Soft(Shapes.Outline(bevel, 0.5f), area, 2, Rgba.White.WithAlpha(0.7f), -1, -1);

        var (sin, cos) = MathF.SinCos(angle);
        var spacing = 24 * squash;
        var pipR = (value == 1 ? 13f : 9.5f) * squash;
        var pipColour = value == 1 ? Palette.Red.Darker(0.05f) : Palette.Ink;
        foreach (var (px, py) in Pips[value - 1])
        {
            // Pips turn about the centre by the same angle as the body, or they would slide off
            // it. At angle 0 and squash 1, face 2 has pips at (40, 40) and (88, 88).
            var x = c + (px * cos - py * sin) * spacing;
            var y = c + (px * sin + py * cos) * spacing;
            var pip = Shapes.Circle(x, y, pipR);
            canvas.Fill(pip, area, Paints.Radial(pipColour.Darker(0.3f), pipColour.Lighter(0.15f), x - 2, y - 2, pipR * 1.4f));
            canvas.Soft(Shapes.Arc(x, y, pipR - 1, 0.3f, 2.6f, 0.7f), area, 1, Rgba.White.WithAlpha(0.6f));
        }
        return canvas;
    }
}
