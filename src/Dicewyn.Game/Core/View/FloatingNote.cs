/*
 * Raises a short text over a point and fades it out. Show fills in the text, places the note and
 * stores its starting point before calling Begin; Apply then works out size, height and opacity
 * from that point and t.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.View;

/// <summary>A short note that rises from where something happened and fades away.</summary>
public sealed class FloatingNote : ShortEffect
{
    public const float Duration = 1.3f;
    public const float Rise = 56f;

    public Text? label;
    public Image? plate;

    private Vector2 origin;

    protected override float Seconds => Duration;

    public void Show(string text, Vector2 canvasPoint, Color colour)
    {
        if (label is not null)
        {
            label.text = text;
            label.color = colour;
            // The plate hugs the words.
            transform.sizeDelta = new Vector2(MathF.Max(110f, label.preferredWidth + 36f), transform.sizeDelta.Y);
        }
        gameObject.SetActive(true);
        transform.SetAsLastSibling();
        transform.position = canvasPoint;
        // Read after the position is set, since Apply measures the rise from here.
        origin = transform.anchoredPosition;
        Begin();
    }

    protected override void Apply(float t)
    {
        var pop = t < 0.15f ? 0.6f + (0.4f * t / 0.15f) : 1f;
        transform.localScale = new Vector2(pop, pop);
        // Y grows downward, so subtracting lifts the note; the root makes it fast at first: t =
        // 0.25 already gives 28 of 56.
        transform.anchoredPosition = origin - new Vector2(0f, Rise * MathF.Sqrt(t));
        // Opaque until t = 0.7, then linear: 0.85 gives 0.5, 1 gives 0.
        var alpha = t < 0.7f ? 1f : 1f - ((t - 0.7f) / 0.3f);
        if (label is not null)
        {
            var c = label.color;
            // Replaces the alpha of the colour given to Show.
            label.color = new Color(c.r, c.g, c.b, alpha);
        }
        if (plate is not null)
        {
            plate.color = new Color(0f, 0f, 0f, 0.6f * alpha);
        }
    }
}
