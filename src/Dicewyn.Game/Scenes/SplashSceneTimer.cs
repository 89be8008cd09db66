using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Scenes;

namespace Dicewyn.Game.Scenes;

/// <summary>Loads "LoginSplash" when the splash has shown for <see cref="Delay"/> seconds; breathes the emblem meanwhile.</summary>
public sealed class SplashSceneTimer : Behaviour
{
    public float Delay = 2f;

    public RectTransform? Emblem;

    private float shownAt;

    protected override void Start()
    {
        shownAt = Time.time;
        Invoke(nameof(LoadLogin), Delay);
    }

    protected override void Update()
    {
        if (Emblem is not null)
        {
            // Grows in over the first half second, then breathes gently.
            var t = Time.time - shownAt;
            var grow = MathF.Min(1f, t / 0.5f);
            var ease = 1f - (1f - grow) * (1f - grow);
            var s = (0.85f + 0.15f * ease) * (1f + 0.02f * MathF.Sin(t * 3f));
            Emblem.localScale = new Vector2(s, s);
        }
    }

    public void LoadLogin() => SceneManager.LoadScene(GameScenes.LoginSplash);
}
