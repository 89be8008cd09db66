namespace Dicewyn.Engine.UI;

/// <summary>A picture by sprite handle (or a plain coloured rectangle without one), optionally filled partly.</summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    /// <summary>The sprite handle, such as "avatar:3"; null draws a plain rectangle of <see cref="Graphic.color"/>.</summary>
    public string? sprite { get; set; }

    /// <summary>Whole picture or filled part.</summary>
    public ImageType type { get; set; } = ImageType.Simple;

    /// <summary>How the fill is shown.</summary>
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The filled part from 0 to 1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether a radial fill runs clockwise.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>Keep the picture's proportions inside the rectangle.</summary>
    public bool preserveAspect { get; set; }
}
