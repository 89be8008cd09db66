namespace Dicewyn.Engine.UI;

/// <summary>Marks a root layer; roots are drawn (and hit) by ascending <see cref="sortingOrder"/>.</summary>
public sealed class Canvas : Component
{
    /// <summary>Layers with higher orders are drawn above.</summary>
    public int sortingOrder { get; set; }
}
