/*
 * Lays out the splash picture under one stretched canvas object and leaves the rest to a
 * SplashSceneTimer on that object. The timer animates the emblem and loads the login splash after
 * its delay, so nothing here waits or changes scenes.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Scenes;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Scenes;

/// <summary>The first scene: the emblem and title on the backdrop, then "LoginSplash" after 2 seconds.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = new GameObject("SplashCanvas");
        canvas.transform.Stretch();

        var background = canvas.AddChild("Background");
        background.transform.Stretch();
        background.AddComponent<Image>().sprite = "background:0";

        var emblem = canvas.AddChild("Emblem");
        // The emblem spans y from -230 to 90. The timer enlarges it to at most 1.02, which moves
        // its lower edge to about 93, still above the title's top at 100.
        emblem.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(320, 320));
        var emblemImage = emblem.AddComponent<Image>();
        emblemImage.sprite = "emblem";
        emblemImage.preserveAspect = true;

        var title = canvas.AddChild("Title");
        title.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(900, 100));
        var titleText = title.AddComponent<Text>();
        titleText.text = "Dicewyn";
        titleText.fontSize = 84;
        titleText.bold = true;

        var tagline = canvas.AddChild("Tagline");
        tagline.transform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 222), new Vector2(900, 40));
        var taglineText = tagline.AddComponent<Text>();
        taglineText.text = "Ludo for two or four players";
        taglineText.fontSize = 28;
        taglineText.color = new Color(1f, 1f, 1f, 0.8f);

        var timer = canvas.AddComponent<SplashSceneTimer>();
        // Set after the component is added; the timer skips the scaling while this is null.
        timer.Emblem = emblem.transform;
    }
}
