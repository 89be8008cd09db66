using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>
/// A window's short show and hide animations: "ShowScreen" each time it becomes active, "HideScreen"
/// on <see cref="HideScreen"/>, whose end deactivates it. The window takes input while it shows, and
/// none from the moment it starts to hide (it is no longer modal then), so no animation holds the
/// player up.
/// </summary>
public sealed class WindowTransitionController : Behaviour
{
    public const string ShowState = "ShowScreen";
    public const string HideState = "HideScreen";
    public const float ShowSeconds = 0.15f;
    public const float HideSeconds = 0.12f;

    /// <summary>The child that grows and shrinks ("Panel"); the window itself when null.</summary>
    public string? animatedPath = "Panel";

    private Animator? animator;
    private bool hiding;

    protected override void Awake()
    {
        animator = GetComponent<Animator>() ?? gameObject.AddComponent<Animator>();
        var path = animatedPath is not null && gameObject.Find(animatedPath) is not null ? animatedPath : null;
        if (!animator.HasState(ShowState))
        {
            animator.AddState(ShowState, new AnimationClip(ShowSeconds)
                .Keys(path, AnimatedProperty.Scale, (0f, 0.9f), (ShowSeconds, 1f)));
        }
        if (!animator.HasState(HideState))
        {
            animator.AddState(HideState, new AnimationClip(HideSeconds)
                .Keys(path, AnimatedProperty.Scale, (0f, 1f), (HideSeconds, 0.9f))
                .Event(HideSeconds, nameof(DeactivateWindow)));
        }
    }

    protected override void OnEnable()
    {
        SetHiding(false);
        animator?.Play(ShowState);
    }

    public void HideScreen()
    {
        if (hiding || !gameObject.activeInHierarchy)
        {
            return;
        }
        SetHiding(true);
        animator?.Play(HideState);
    }

    /// <summary>The end of the hide animation.</summary>
    public void DeactivateWindow()
    {
        gameObject.SetActive(false);
        SetHiding(false);
    }

    private void SetHiding(bool value)
    {
        hiding = value;
        var blocker = GetComponent<IgnoreInput>() ?? gameObject.AddComponent<IgnoreInput>();
        blocker.enabled = value;
        if (GetComponent<ModalDialog>() is { } modal)
        {
            modal.enabled = !value;
        }
    }

    /// <summary>Hides a window through its animation when it has one, at once otherwise.</summary>
    public static void Hide(GameObject? window)
    {
        if (window is null)
        {
            return;
        }
        var transition = window.GetComponent<WindowTransitionController>();
        if (transition is not null && window.activeInHierarchy)
        {
            transition.HideScreen();
        }
        else
        {
            window.SetActive(false);
        }
    }
}
