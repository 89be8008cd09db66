/*
 * Builds the ads' layer once and hands back its controller. Build puts the AdsController and the
 * AdOverlay on one layer object, then makes two groups of widgets under it, the full window with
 * its sponsor card and the small banner strip, and stores each widget in the overlay field that
 * drives it. Both groups end up hidden, so nothing shows until the overlay or the controller
 * activates one.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Ads;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The ads' object of the whole run: the controller, the full-window overlay and the banner strip.</summary>
internal static class AdsOverlayBuilder
{
    public const string ObjectName = "AdsOverlay";

    public static AdsController Build()
    {
        var layer = Layer(ObjectName, 95);
        var ads = layer.AddComponent<AdsController>();
        var overlay = layer.AddComponent<AdOverlay>();
        ads.overlay = overlay;

        // At 4000 units square and centred, the backdrop reaches 2000 units each way, beyond the
        // card's 760 by 560 on all sides.
        var window = Panel(layer, "Window", Center, Vector2.Zero, new Vector2(4000, 4000), Color.FromBytes(10, 8, 24, 240));
        overlay.window = window;
        var card = Panel(window, "Card", Center, Vector2.Zero, new Vector2(760, 560), Color.white, "panel-dark");
        Label(card, "Sponsor", "Advertisement", Center, new Vector2(0, -245), new Vector2(400, 36), 22, new Color(1f, 1f, 1f, 0.7f));
        var picture = Panel(card, "Picture", Center, new Vector2(0, -30), new Vector2(360, 360), Color.white);
        var image = picture.GetComponent<Image>()!;
        image.preserveAspect = true;
        image.raycastTarget = false;
        overlay.picture = image;
        overlay.caption = Label(card, "Caption", "", Center, new Vector2(0, 185), new Vector2(700, 44), 30);
        overlay.caption.bold = true;
        overlay.countdown = Label(card, "Countdown", "", Center, new Vector2(-180, 240), new Vector2(340, 40), 24);
        // The close and skip buttons are bound to the overlay's methods here, so the overlay must
        // exist before the card is built.
        overlay.closeButton = Button(card, "CloseButton", "X", Center, new Vector2(340, -240), new Vector2(56, 56), overlay.Close, SecondaryColor).gameObject;
        overlay.skipButton = Button(card, "SkipButton", "Skip", Center, new Vector2(230, 240), new Vector2(180, 52), overlay.Skip, SecondaryColor).gameObject;
        window.SetActive(false);

        var banner = Panel(layer, "Banner", new Vector2(0.5f, 0f), new Vector2(0, 2), new Vector2(440, 50), Color.FromBytes(20, 16, 44, 230));
        var bannerPicture = Panel(banner, "Picture", new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(44, 44), Color.white).GetComponent<Image>()!;
        bannerPicture.raycastTarget = false;
        overlay.bannerPicture = bannerPicture;
        overlay.bannerCaption = Label(banner, "Caption", "", new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(370, 44), 20);
        overlay.bannerCaption.alignment = TextAnchor.MiddleLeft;
        // The strip and its picture are out of the pointer test, so neither holds up a click meant
        // for what lies below.
        banner.GetComponent<Image>()!.raycastTarget = false;
        overlay.banner = banner;
        banner.SetActive(false);
        return ads;
    }
}
