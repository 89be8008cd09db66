namespace Dicewyn.Engine.UI;

/// <summary>Something drawn in the object's rectangle: the base of <see cref="Image"/> and <see cref="Text"/>.</summary>
public abstract class Graphic : Behaviour
{
    internal Selectable? tintSource;

    /// <summary>The colour (multiplied with the picture, and with a clickable widget's state tint).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the graphic catches clicks (and blocks what is below it).</summary>
    public virtual bool raycastTarget { get; set; } = true;

    /// <summary>The colour drawn: <see cref="color"/> times the tint of the widget that drives it.</summary>
    public Color drawnColor
    {
        get
        {
            var source = tintSource;
            if (source is null)
            {
                var own = GetComponent<Selectable>();
                source = own is not null && own.targetGraphic is null ? own : null;
            }
            return source is null || source.IsDestroyed || !source.isActiveAndEnabled ? color : color * source.colors.For(source.currentState);
        }
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        tintSource = null;
    }
}
