using System.Numerics;

namespace Dicewyn.Engine.UI;

/// <summary>A text label. It does not catch clicks unless <see cref="Graphic.raycastTarget"/> is set, so labels never block the buttons they sit on.</summary>
public sealed class Text : Graphic
{
    private string content = string.Empty;

    /// <summary>A label; clicks pass through it by default.</summary>
    public Text()
    {
        base.raycastTarget = false;
    }

    /// <summary>The text shown.</summary>
    public string text
    {
        get => content;
        set => content = value ?? string.Empty;
    }

    /// <summary>Font size in canvas units.</summary>
    public int fontSize { get; set; } = 24;

    /// <summary>Where the text sits in the rectangle.</summary>
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrap long lines at the rectangle's width.</summary>
    public bool wrap { get; set; } = true;

    /// <summary>Bold face.</summary>
    public bool bold { get; set; }

    /// <summary>The text's unwrapped size, as the host measures it.</summary>
    public Vector2 preferredSize => World.Services.TextMeasurer.Measure(content, fontSize);

    /// <summary>The text's unwrapped width.</summary>
    public float preferredWidth => preferredSize.X;

    /// <summary>The text's unwrapped height.</summary>
    public float preferredHeight => preferredSize.Y;
}
