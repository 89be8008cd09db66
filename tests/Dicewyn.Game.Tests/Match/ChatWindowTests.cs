/*
 * Checks the chat window on a headless match: what it offers, what picking an item does offline
 * and online, and which received items appear on a seat. Each test starts its own match, offline
 * through MatchHost or against "zed" through LockStepTests.Start, where deliveries pass the guard
 * first. Ownership is set by swapping in player data held in memory, before the scene loads for
 * the local player and before the delivery for zed.
 */
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;
using Dicewyn.Game.Core;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Core.Match;
using Dicewyn.Game.Platform;
using Dicewyn.Game.Tests.Fakes;
using Xunit;

namespace Dicewyn.Game.Tests.Match;

public sealed class ChatWindowTests
{
    /// <summary>
    /// Packs are listed as quoted indexes, each after a semicolon: ";'5';'1'" names packs 5 and 1.
    /// </summary>
    private static MyPlayerData Owning(string chats, string emoji) => MyPlayerData.Unstored(new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [MyPlayerData.ChatsKey] = chats,
        [MyPlayerData.EmojiKey] = emoji,
    });

    private static ChatWindowController Open(MatchHost match)
    {
        // The click needs frames to take effect, so the game runs for 0.2 seconds before the
        // window is looked up.
        match.Host.Click("Canvas/ChatButton");
        match.Settle(0.2);
        return match.Host.Client.Get<ChatWindowController>("Canvas/ChatWindow");
    }

    private static int EmojiButtons(MatchHost match, ChatWindowController chat) => match.Get(() =>
        chat.horizontalEmojiView!.GetComponentsInChildren<Button>().Count);

    /// <summary>
    /// A phrase pack adds 6 to the 18 free phrases and an emoji pack adds 12 to the 12 free
    /// pictures: ";'5';'1'" gives 18 + 2 * 6 = 30 phrases, and ";'4'" gives 12 + 12 = 24 pictures.
    /// </summary>
    [Theory]
    [InlineData("", "", 18, 12)]
    [InlineData(";'0'", ";'0'", 24, 24)]
    [InlineData(";'5';'1'", ";'4'", 30, 24)]
    public void The_window_offers_the_free_items_and_the_owned_packs_after_them(string chats, string emoji, int phrases, int pictures)
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 2, prepare: m => m.myPlayerData = Owning(chats, emoji));
        var chat = Open(match);
        Assert.Equal("X", match.Get(() => match.Gui.ChatButton!.text));
        var shown = match.Get(() => chat.PhraseButtons().ToList());
        Assert.Equal(phrases, shown.Count);
        Assert.Equal(StaticStrings.chatMessages, shown.Take(18));
        if (chats == ";'0'")
        {
            Assert.Equal(StaticStrings.chatMessagesExtended[0], shown.Skip(18));
        }
        Assert.Equal(pictures, EmojiButtons(match, chat));
    }

    [Fact]
    public void Offline_a_phrase_shows_in_the_own_bubble_sends_nothing_and_closes_the_window()
    {
        using var match = MatchHost.Start(MyGameMode.Classic, 2);
        var room = new FakeRoomService();
        // The match stays offline although a room is now present, so an empty Raised list shows
        // that the phrase was held back by the mode and not by a missing room.
        match.Do(() => match.Manager.roomService = room);
        var chat = Open(match);
        match.Do(() => chat.SendMessageEvent("Well played"));
        Assert.Empty(room.Raised);
        Assert.False(match.Get(() => chat.chatWindow!.activeSelf));
        Assert.Equal("CHAT", match.Get(() => match.Gui.ChatButton!.text));
        Assert.True(match.Get(() => match.Seat(0).ChatBubble!.activeSelf));
        Assert.Equal("Well played", match.Get(() => match.Seat(0).ChatBubbleText!.text));
    }

    [Fact]
    public void Online_phrases_and_emoji_travel_as_events_175_and_176_with_the_sender()
    {
        var (match, room) = LockStepTests.Start();
        using var _ = match;
        var chat = Open(match);
        // The first child is the template; the first copy holds the first free phrase.
        match.Do(() => chat.gridView!.GetChildren()[1].GetComponent<Button>()!.onClick.Invoke());
        var me = match.Get(() => room.UserId);
        Assert.Equal(((byte)EnumPhoton.SendChatMessage, EventText.Chat(StaticStrings.chatMessages[0], me!)), (room.Raised[^1].Code, room.Raised[^1].Content.Text));
        // Emoji travel as their index, a semicolon and the sender's id, while a phrase goes
        // through EventText.Chat.
        match.Do(() => chat.SendMessageEventEmoji(29));
        Assert.Equal(((byte)EnumPhoton.SendChatEmojiMessage, "29;" + me), (room.Raised[^1].Code, room.Raised[^1].Content.Text));
        Assert.Equal("emoji:29", match.Get(() => match.Seat(0).ChatbubbleImage!.sprite));
        // The bubble is shared by both kinds of item, so its text must be off while a picture
        // shows.
        Assert.False(match.Get(() => match.Seat(0).ChatBubbleText!.enabled));
    }

    /// <summary>
    /// Emoji 0 to 11 are free and each pack holds the next 12, so 29 falls in the pack with index
    /// (29 - 12) / 12 = 1. Owning packs 0 to 4 reaches up to 12 + 5 * 12 - 1 = 71, which leaves 72
    /// just past the end.
    /// </summary>
    [Theory]
    [InlineData("zed", 175, "Hello;zed", "", true)]
    [InlineData("zed", 175, "Never give up;zed", "", false)]      // a pack zed does not own
    [InlineData("zed", 175, "Never give up;zed", ";'0'", true)]
    [InlineData("zed", 175, "Free beer;zed", ";'0'", false)]      // no phrase of the game
    [InlineData("zed", 176, "5;zed", "", true)]
    [InlineData("zed", 176, "29;zed", "", false)]                 // pack 2, not owned
    [InlineData("zed", 176, "29;zed", ";'1'", true)]
    [InlineData("zed", 176, "72;zed", ";'0';'1';'2';'3';'4'", false)]
    [InlineData("eve", 175, "Hello;zed", "", false)]              // in another player's name
    public void A_received_item_shows_on_the_senders_seat_only_when_the_sender_owns_it(string from, byte code, string text, string owned, bool shown)
    {
        var (match, room) = LockStepTests.Start();
        using var _ = match;
        // Seat 1 is zed's. The same list serves as phrase and emoji packs, as a row tests only one
        // of the two.
        match.Do(() => match.Seat(1).data = Owning(owned, owned));
        match.Do(() => room.Deliver(from, code, EventContent.Of(text)));
        match.Settle(0.2);
        Assert.Equal(shown, match.Get(() => match.Seat(1).ChatBubble!.activeSelf));
        if (shown && code == 175)
        {
            // The sender follows the last semicolon, because a phrase may contain semicolons
            // itself.
            Assert.Equal(text[..text.LastIndexOf(';')], match.Get(() => match.Seat(1).ChatBubbleText!.text));
        }
        if (shown && code == 176)
        {
            Assert.Equal("emoji:" + text[..text.IndexOf(';')], match.Get(() => match.Seat(1).ChatbubbleImage!.sprite));
        }
    }
}
