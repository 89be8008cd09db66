/*
 * Creates the screen shown while players are being found and fills the fields of the
 * ControlAvatars that drives it. Build places the player's own picture and three opponent places
 * in a row, adds the countdown and cancel button, and then calls MatchmakingPrivateParts for the
 * room-code controls. Some objects are also handed to SetMyData and InitMenuScript, so three
 * components refer to the same widgets. The canvas is hidden at the end and waits for the menu to
 * open it.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Audio;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.View;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Online;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// The matchmaking screen above the menu: what is searched, the own place and the opponents'
/// places in one centred row with names, the time until bots come, and the cancel button.
/// </summary>
internal static class MatchmakingScreenBuilder
{
    /// <summary>
    /// Called from MenuSceneBuilder after the menu component exists. It writes into that menu and
    /// replaces GameManager's setMyData with the component made here.
    /// </summary>
    public static void Build(InitMenuScript menu)
    {
        var canvas = Layer("MatchPlayersCanvas", 50);
        Panel(canvas, "Background", Center, Vector2.Zero, new Vector2(4000, 4000), Color.FromBytes(14, 18, 36, 245));
        var screen = canvas.AddComponent<ControlAvatars>();
        screen.matchPlayersCanvas = canvas;
        screen.playerJoin = Sound(canvas, "sfx:player-joined");
        screen.playerLeft = Sound(canvas, "sfx:player-left");
        screen.TitleText = Label(canvas, "Title", ControlAvatars.SearchTitle, Center, new Vector2(0, -250), new Vector2(900, 70), 44);
        screen.TitleText.bold = true;
        screen.MatchInfoText = Label(canvas, "MatchInfo", "", Center, new Vector2(0, -190), new Vector2(900, 44), 28, ButtonColor);

        var mine = canvas.AddChild("MyPlace");
        // The own place is the left end of the row at -360. The first opponent follows at -120, a
        // step of 240, so PlaceSpacing and these two numbers have to be changed together to keep
        // the row even.
        mine.transform.Place(Center, new Vector2(-360, 0), new Vector2(170, 210));
        var myAvatar = Panel(mine, "MyAvatar", Center, new Vector2(0, -20), new Vector2(150, 150), Color.white, "avatar:0");
        screen.MyName = Label(mine, "Name", "", Center, new Vector2(0, 80), new Vector2(220, 34), 24);
        screen.myPlace = mine;
        var me = canvas.AddComponent<SetMyData>();
        me.avatar = myAvatar.GetComponent<Image>();
        GameManager.Instance.setMyData = me;
        menu.matchPlayer = myAvatar;

        // Three opponents plus the own place make a match of four. The index ties the arrays
        // together: entry 1 of OppoAvatar, OppoNames and places belongs to the same person.
        for (var place = 0; place < 3; place++)
        {
            var slot = canvas.AddChild("Place" + place.ToString(CultureInfo.InvariantCulture));
            slot.transform.Place(Center, new Vector2(-120 + (place * ControlAvatars.PlaceSpacing), 0), new Vector2(170, 210));
            var waiting = Label(slot, "Waiting", "...", Center, new Vector2(0, -20), new Vector2(160, 160), 60);
            // The dots occupy the same spot as the avatar. The avatar is hidden below, so an empty
            // place first shows the dots.
            screen.OppoProgressBar[place] = waiting.gameObject;
            var frame = Panel(slot, "Avatar", Center, new Vector2(0, -20), new Vector2(150, 150), Color.white, "avatar:0");
            screen.OppoAvatar[place] = frame;
            screen.OppoAvatarImage[place] = frame.GetComponent<Image>();
            frame.SetActive(false);
            screen.OppoNames[place] = Label(slot, "Name", "", Center, new Vector2(0, 80), new Vector2(220, 34), 24);
            // Name, picture and dots are children of the slot, so hiding or moving the slot
            // carries the whole place with it.
            screen.places[place] = slot;
        }
        screen.CountdownText = Label(canvas, "Countdown", "", Center, new Vector2(0, 140), new Vector2(800, 40), 26);

        var cancel = Button(canvas, "CancelButton", "Cancel", Center, new Vector2(0, 220), new Vector2(260, 64), screen.cancelMatching, SecondaryColor);
        // One button is given to three components, so a change of its state by one of them is seen
        // by the others.
        screen.cancelGameButton = cancel.gameObject;
        me.backButton = cancel.gameObject;
        menu.backButtonMatchPlayers = cancel.gameObject;
        menu.MatchPlayersCanvas = canvas;
        // Comes after the common widgets, since it adds to the same canvas and screen.
        MatchmakingPrivateParts.AddTo(canvas, screen, menu);
        // Stands in the cancel button's place until the cancel is done; it cannot be pressed.
        var cancelling = Panel(canvas, "CancellingButton", Center, new Vector2(0, 220), new Vector2(260, 64), new Color(0.6f, 0.6f, 0.7f), "button-blue");
        Label(cancelling, "Text", ControlAvatars.CancellingText, Center, Vector2.Zero, new Vector2(260, 64), 26).bold = true;
        cancelling.SetActive(false);
        // Same position and size as the cancel button, so swapping the two does not shift the
        // layout.
        screen.cancellingObject = cancelling;

        // Added after the cancel button and the private-room buttons have been placed on this
        // canvas.
        canvas.AddComponent<ButtonClickSounds>();
        canvas.SetActive(false);
    }

    /// <summary>
    /// Makes a separate source for each clip, so that joining and leaving do not share one. It only
    /// prepares the sound; playing it is left to the screen.
    /// </summary>
    private static AudioSource Sound(GameObject owner, string clip)
    {
        var source = owner.AddComponent<AudioSource>();
        source.clip = new AudioClip(clip);
        return source;
    }
}
