/*
 * Adds the widgets for private rooms to the matchmaking canvas and stores them in the
 * ControlAvatars that runs that screen. Nearly everything starts hidden, so a public search looks
 * unchanged until the screen's controller switches these parts on. The ways out of a room share
 * one local function, Leave, which ends the waiting and the game before it returns to the menu.
 * The join-failed window is a layer of its own above the matchmaking canvas.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Menu;
using Dicewyn.Game.Online;
using Dicewyn.Game.Platform;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>
/// The matchmaking screen's parts beyond the public search: the room code with its share button, the
/// private start and leave buttons, the join-failed window, the long-wait message and the creator's hint bubble.
/// </summary>
public static class MatchmakingPrivateParts
{
    /// <summary>
    /// MatchmakingScreenBuilder calls this while building its canvas, before that canvas is hidden;
    /// the screen and menu passed in must already exist because buttons bind to their methods.
    /// </summary>
    public static void AddTo(GameObject canvas, ControlAvatars screen, InitMenuScript menu)
    {
        var code = Panel(canvas, "RoomCode", Center, new Vector2(0, -125), new Vector2(660, 80), Color.white, "panel-dark");
        Label(code, "Caption", "Room code", new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(150, 40), 22).alignment = TextAnchor.MiddleLeft;
        screen.RoomIDText = Label(code, "Code", "Fetching...", Center, new Vector2(-5, 0), new Vector2(300, 70), 44);
        screen.RoomIDText.bold = true;
        var share = Button(code, "ShareButton", "Share", new Vector2(1f, 0.5f), new Vector2(-75, 0), new Vector2(120, 56), screen.ShareCode, SecondaryColor);
        // Sharing depends on the platform: without a share sheet the button is hidden, and the
        // code can still be read from the panel.
        share.gameObject.SetActive(PlatformPlugins.Current.ShareSheet is not null);
        var toast = Label(canvas, "ShareNotice", "", Center, new Vector2(0, -65), new Vector2(700, 40), 20);
        toast.gameObject.AddComponent<ToastTimer>();
        toast.gameObject.SetActive(false);
        screen.shareToast = toast;
        // The caption, code and share button are children of this panel, so switching the one
        // object shows or hides them together.
        screen.RoomIDObject = code;
        code.SetActive(false);

        // Shared by the leave button, the OK button and the failed-join window, so that each of
        // them stops the waiting and cancels the game before the menu returns. Going back to the
        // menu alone would skip those two steps.
        void Leave()
        {
            screen.CancelWaitingForPlayer();
            screen.cancelGame();
            menu.backToMenuFromTableSelect();
        }

        screen.startButtonPrivate = Button(canvas, "StartPrivateButton", "Start", Center, new Vector2(-150, 300), new Vector2(260, 64), screen.StartGamePrivate);
        screen.startButtonPrivate.gameObject.SetActive(false);
        var leave = Button(canvas, "LeaveRoomButton", "Leave room", Center, new Vector2(150, 300), new Vector2(260, 64), Leave, SecondaryColor);
        screen.CancelButton = leave.gameObject;
        leave.gameObject.SetActive(false);

        var bubble = Panel(canvas, "MessageBubble", Center, new Vector2(0, 185), new Vector2(620, 44), Color.white, "panel");
        Label(bubble, "Text", "Friends join with this code under \"Join by code\"", Center, new Vector2(-30, 0), new Vector2(540, 40), 20, DarkText);
        Button(bubble, "HideButton", "OK", new Vector2(1f, 0.5f), new Vector2(-35, 0), new Vector2(60, 36), screen.hideMessageBubble, SecondaryColor);
        // Fades alpha from 1 to 0 over 0.3 seconds and deactivates the bubble at the end of the
        // clip. Deactivating it earlier would cut the fade short.
        bubble.AddComponent<Animator>().AddState("HideBubble", new AnimationClip(0.3f)
            .Keys(null, AnimatedProperty.Alpha, (0f, 1f), (0.3f, 0f))
            .Event(0.3f, () => bubble.SetActive(false)));
        screen.messageBubble = bubble;
        bubble.SetActive(false);

        var longWait = Label(canvas, "LongTimeMessage", "Still waiting? Share the code again, or start with who is here", Center, new Vector2(0, 250), new Vector2(800, 40), 24);
        screen.longTimeMessage = longWait.gameObject;
        longWait.gameObject.SetActive(false);

        // Layer 60 lies above the matchmaking canvas, which uses 50, so the message is not covered
        // by the search screen.
        var (layer, panel, _) = Window("JoinFailedWindow", "Could not join", new Vector2(560, 300), Leave, order: 60);
        Label(panel, "Message", "The room is full, has started or was closed.", Center, new Vector2(0, -10), new Vector2(500, 80), 24);
        Button(panel, "OkButton", "OK", Center, new Vector2(0, 90), new Vector2(200, 60), Leave);
        // Called once the window has its contents, before the layer is handed to the screen.
        FinishWindow(layer);
        screen.FailedToJoinRoomWindow = layer;
    }
}
