namespace Dicewyn.Art;

/// <summary>Dice faces 1 to 6 and the frames of the rolling animation.</summary>
public static class DicePainter
{
    public const int Size = 128;
    public const int RollFrames = 12;

    private static readonly (float X, float Y)[][] Pips =
    [
        [(0, 0)],
        [(-1, -1), (1, 1)],
        [(-1, -1), (0, 0), (1, 1)],
        [(-1, -1), (1, -1), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (0, 0), (-1, 1), (1, 1)],
        [(-1, -1), (1, -1), (-1, 0), (1, 0), (-1, 1), (1, 1)],
    ];

    public static Canvas Face(int value) => Draw(value, 0, 1f, 0, 0);

    /// <summary>
    /// One frame of the tumble: the die turns one and a half times, squashes as it lands on an
    /// edge and hops twice, its faces changing as it rolls; its shadow stays on the ground.
    /// </summary>
    public static Canvas RollFrame(int frame)
    {
        var t = frame / (float)RollFrames;
        var angle = t * MathF.PI * 3f;
        var squash = 0.84f + 0.16f * MathF.Abs(MathF.Cos(angle * 2f));
        var hop = 11f * MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
        int[] faces = [3, 5, 2, 6, 1, 4, 2, 5, 6, 3, 1, 4];
        return Draw(faces[frame % faces.Length], angle, squash, 1, hop);
    }

    private static Canvas Draw(int value, float angle, float squash, float blur, float hop)
    {
        var canvas = new Canvas(Size, Size);
        var area = canvas.Bounds;
        const float x0 = Size / 2f;
        var c = x0 - hop;
        var half = 44 * squash;
        // A round shadow on the ground, smaller and lighter while the die is in the air.
        var shadowScale = 1f - hop / 40f;
        canvas.Soft(Shapes.Ellipse(x0, x0 + 40, 40 * shadowScale, 9 * shadowScale), area, 6, new Rgba(0, 0, 0, 0.38f * shadowScale));
        var cube = Shapes.Rotate(Shapes.RoundedBox(x0, c, half, half, 16 * squash), x0, c, angle);
        canvas.Soft(cube, area, 4 + blur * 3, new Rgba(0, 0, 0, 0.25f), 0, 3);
        canvas.Fill(cube, area, Paints.Radial(Rgba.White, Rgba.Hex("#dcd6ea"), x0 - 22, c - 26, 100));
        canvas.Fill(Shapes.Outline(cube, 1.2f), area, Rgba.Hex("#b3a9c9"), 0.9f);
        var bevel = Shapes.Rotate(Shapes.RoundedBox(x0, c, half - 7, half - 7, 12 * squash), x0, c, angle);
        canvas.Soft(Shapes.Outline(bevel, 0.5f), area, 2, Rgba.White.WithAlpha(0.7f), -1, -1);

        var (sin, cos) = MathF.SinCos(angle);
        var spacing = 24 * squash;
        var pipR = (value == 1 ? 13f : 9.5f) * squash;
        var pipColour = value == 1 ? Palette.Red.Darker(0.05f) : Palette.Ink;
        foreach (var (px, py) in Pips[value - 1])
        {
            var x = x0 + (px * cos - py * sin) * spacing;
            var y = c + (px * sin + py * cos) * spacing;
            var pip = Shapes.Circle(x, y, pipR);
            canvas.Fill(pip, area, Paints.Radial(pipColour.Darker(0.3f), pipColour.Lighter(0.15f), x - 2, y - 2, pipR * 1.4f));
            canvas.Soft(Shapes.Arc(x, y, pipR - 1, 0.3f, 2.6f, 0.7f), area, 1, Rgba.White.WithAlpha(0.6f));
        }
        return canvas;
    }
}
