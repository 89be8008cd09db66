namespace Dicewyn.Art;

/// <summary>Pictures of the match screen's feedback: sparks, the lit yard and the rounded shade.</summary>
public static class EffectPainter
{
    /// <summary>A soft four-pointed spark, white so that the game can tint it.</summary>
    public static Canvas Spark()
    {
        var canvas = new Canvas(64, 64);
        var area = canvas.Bounds;
        canvas.Soft(Shapes.Circle(32, 32, 12), area, 10, Rgba.White.WithAlpha(0.55f));
        canvas.Fill(Shapes.Star(32, 32, 28, 7, 4), area, Rgba.White);
        canvas.Fill(Shapes.Circle(32, 32, 6), area, Rgba.White);
        return canvas;
    }

    /// <summary>A soft rounded halo the size of a yard, white for the seat colour to tint.</summary>
    public static Canvas YardGlow()
    {
        var canvas = new Canvas(160, 160);
        var area = canvas.Bounds;
        var box = Shapes.RoundedBox(80, 80, 62, 62, 22);
        canvas.Soft(Shapes.Outline(box, 5), area, 14, Rgba.White.WithAlpha(0.95f));
        canvas.Fill(Shapes.Outline(box, 3), area, Rgba.White);
        canvas.Fill(box, area, Rgba.White, 0.16f);
        return canvas;
    }

    /// <summary>A solid card of the panel's shape (drawn in nine slices like it), to shade a panel.</summary>
    public static Canvas PanelShade()
    {
        var c = new Canvas(128, 128);
        c.Fill(Shapes.RoundedBox(new RectF(6, 4, 116, 116), 26), c.Bounds, Rgba.White);
        return c;
    }
}
