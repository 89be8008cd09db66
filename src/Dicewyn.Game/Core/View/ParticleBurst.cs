using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.View;

/// <summary>Sparks flying out of a point and fading; its pictures are children made by the scene.</summary>
public sealed class ParticleBurst : ShortEffect
{
    public const float Duration = 0.8f;

    public Image[] sparks = [];

    private Vector2[] velocity = [];
    private float spreadSpeed = float.NaN;

    protected override float Seconds => Duration;

    public void Play(Vector2 canvasPoint, Color colour, float speed = 260f)
    {
        gameObject.SetActive(true);
        transform.position = canvasPoint;
        // The spread depends on the speed and the number of sparks alone: worked out again only when one changes.
        if (velocity.Length != sparks.Length || speed != spreadSpeed)
        {
            velocity = new Vector2[sparks.Length];
            spreadSpeed = speed;
            for (var i = 0; i < sparks.Length; i++)
            {
                // Even spread with a fixed wobble: no draw from the match's random source.
                var angle = (i * MathF.Tau / sparks.Length) + (0.35f * MathF.Sin(i * 2.3f));
                var pace = speed * (0.65f + (0.35f * MathF.Abs(MathF.Sin(i * 1.7f))));
                velocity[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * pace;
            }
        }
        for (var i = 0; i < sparks.Length; i++)
        {
            sparks[i].color = colour;
        }
        Begin();
    }

    protected override void Apply(float t)
    {
        var fade = 1f - (t * t);
        for (var i = 0; i < sparks.Length; i++)
        {
            var spark = sparks[i];
            // Quick at first, slowing as it flies; a little fall at the end.
            var travel = velocity[i] * (Duration * (1f - ((1f - t) * (1f - t))) * 0.5f);
            spark.transform.anchoredPosition = travel + new Vector2(0f, 40f * t * t);
            var size = 0.5f + (0.7f * (1f - t));
            spark.transform.localScale = new Vector2(size, size);
            var c = spark.color;
            spark.color = new Color(c.r, c.g, c.b, fade);
        }
    }
}
