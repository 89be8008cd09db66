using Dicewyn.Engine;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Something shown for a moment and then put away. It runs on the match's clock, so that at a
/// faster match speed it passes with the moment it tells of; the match never waits for it.
/// </summary>
public abstract class ShortEffect : Behaviour
{
    private float age;

    /// <summary>How long the effect shows, in seconds.</summary>
    protected abstract float Seconds { get; }

    public bool Busy => gameObject.activeSelf;

    /// <summary>Starts the effect from its beginning.</summary>
    protected void Begin()
    {
        gameObject.SetActive(true);
        age = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        age += Time.deltaTime;
        if (age >= Seconds)
        {
            gameObject.SetActive(false);
        }
    }

    // Its age is kept every frame, its look worked out only for a frame that is drawn.
    protected override void BeforeDraw() => Apply(age / Seconds);

    /// <summary>Shows the effect at <paramref name="t"/>, 0 at its start to 1 at its end.</summary>
    protected abstract void Apply(float t);
}
