/*
 * Builds the chat button and the hidden chat window of the match screen, and hands their parts to
 * the GUI controller and to a ChatWindowController placed on the window. Build makes one pass:
 * button, window, phrase list, emoji list. It adds no phrases or emoji, just one inactive template
 * for each kind. The order matters, because the chat controller copies a reference that must first
 * be stored on the GUI controller.
 */
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Match;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The match screen's chat button and window; the own seat's bubble is the sender's own.</summary>
internal static class GameSceneChat
{
    /// <summary>
    /// The 75 in the button's x offset is half its width of 150, so change both together or the
    /// button leaves the column's centre.
    /// </summary>
    public static void Build(GameObject canvas, GameGUIController gui, GameObject ownBubble, Text ownText, Image ownImage)
    {
        // Centred in the right column between the offline row and the bottom corner's avatar.
        var button = Button(canvas, "ChatButton", "CHAT", new Vector2(1f, 0.5f), new Vector2(-GameSceneBuilder.ColumnCentre + 75f, 128f), new Vector2(150f, 50f), gui.ShowHideChatWindow, SecondaryColor);
        // Holds the caption's Text, not the button, and must be set before the chat controller
        // copies it below.
        gui.ChatButton = button.gameObject.Find("Text")!.GetComponent<Text>();

        var window = Panel(canvas, "ChatWindow", Center, Vector2.Zero, new Vector2(780f, 430f), Color.white, "panel-dark");
        gui.ChatWindow = window;
        var chat = window.AddComponent<ChatWindowController>();
        chat.chatWindow = window;
        chat.ChatButton = gui.ChatButton;
        chat.myChatBubble = ownBubble;
        chat.myChatBubbleText = ownText;
        chat.myChatBubbleImage = ownImage;

        Label(window, "PhrasesTitle", "Phrases", new Vector2(0f, 0f), new Vector2(20f, 14f), new Vector2(360f, 36f), 24).alignment = TextAnchor.MiddleLeft;
        var phrases = Panel(window, "Phrases", new Vector2(0f, 0f), new Vector2(16f, 56f), new Vector2(380f, 360f), new Color(0f, 0f, 0f, 0.25f));
        var phraseList = phrases.AddComponent<ScrollList>();
        chat.gridView = phrases;
        var phrase = Panel(phrases, "PhraseTemplate", Center, Vector2.Zero, new Vector2(-16f, 44f), Color.white, "panel");
        var phraseButton = phrase.AddComponent<Button>();
        phraseButton.targetGraphic = phrase.GetComponent<Image>();
        Label(phrase, "Text", "", Center, Vector2.Zero, new Vector2(340f, 44f), 20, DarkText);
        // The template has its own inactive flag, apart from the window's, so opening the window
        // does not show an empty row.
        phrase.SetActive(false);
        // The list and the chat controller share this one template object.
        phraseList.template = phrase;
        chat.ChatMessageButtonPrefab = phrase;

        Label(window, "EmojiTitle", "Emoji", new Vector2(1f, 0f), new Vector2(-20f, 14f), new Vector2(350f, 36f), 24).alignment = TextAnchor.MiddleLeft;
        var emoji = Panel(window, "Emoji", new Vector2(1f, 0f), new Vector2(-16f, 56f), new Vector2(356f, 360f), new Color(0f, 0f, 0f, 0.25f));
        emoji.AddComponent<ScrollList>().spacing = 4f;
        chat.horizontalEmojiView = emoji;
        var emojiButton = Panel(window, "EmojiTemplate", Center, Vector2.Zero, new Vector2(52f, 52f), Color.white);
        var emojiClick = emojiButton.AddComponent<Button>();
        emojiClick.targetGraphic = emojiButton.GetComponent<Image>();
        emojiButton.SetActive(false);
        chat.ChatEmojiButtonPrefab = emojiButton;
        window.SetActive(false);
    }
}
