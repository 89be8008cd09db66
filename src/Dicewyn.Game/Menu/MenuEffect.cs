/*
 * Hides the image on Awake, makes sure the animator has the looping twinkle state, and schedules
 * start after a random delay of up to one second. That method shows the image and plays the state
 * at a random speed, so several sparkles drift out of step.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>A decorative sparkle that starts at a random moment and twinkles at a random pace.</summary>
public sealed class MenuEffect : Behaviour
{
    public const string StateName = "Menu_Effect";

    private Animator? animator;

    protected override void Awake()
    {
        var image = GetComponent<Image>();
        if (image is not null)
        {
            image.enabled = false;
        }
        animator = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        if (!animator.HasState(StateName))
        {
            // First and last keys match, so the loop repeats without a jump.
            animator.AddState(StateName, new AnimationClip(1f, loop: true)
                .Keys(null, AnimatedProperty.Scale, (0f, 0.2f), (0.5f, 1f), (1f, 0.2f))
                .Keys(null, AnimatedProperty.Alpha, (0f, 0f), (0.5f, 1f), (1f, 0f)));
        }
        // Invoked by name, so the method's exact lower-case spelling matters.
        Invoke(nameof(start), GameRandom.Range(0f, 1f));
    }

    public void start()
    {
        var image = GetComponent<Image>();
        if (image is not null)
        {
            image.enabled = true;
        }
        if (animator is not null)
        {
            animator.speed = GameRandom.Range(0.1f, 0.3f);
            animator.Play(StateName);
        }
    }
}
