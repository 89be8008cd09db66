/*
 * Shows a received chat event at the sender's seat after a chain of filters: the text must parse
 * into body and sender, the sender must not be blocked, a seat must carry that id, and the seat's
 * record must own the item. What passes switches the bubble to text or image, fills it and plays
 * its animation.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Game.Core.Events;
using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Core.Match;

/// <summary>Chat messages and emoji of the other players, shown in bubbles by their seats.</summary>
public sealed partial class GameGUIController
{
    private void ShowBubble(RoomEvent roomEvent)
    {
        if (!EventText.TryChat(roomEvent.Content.Text, out var body, out var sender))
        {
            return;
        }
        Log.Info("Received message " + body + " from " + sender);
        if (GameManager.Instance.blockedIDs.Contains(sender))
        {
            Log.Info("Message of a blocked player not shown");
            return;
        }
        foreach (var seat in playerObjects)
        {
            if (!string.Equals(seat.id, sender, StringComparison.Ordinal))
            {
                continue;
            }
            var isText = roomEvent.Code == (byte)EnumPhoton.SendChatMessage;
            // seat.data may be null while the record is unread; ChatOwnership then lets just the
            // free phrases and emoji pack 0 through.
            if (!ChatOwnership.MaySend(seat.data, isText, body))
            {
                Log.Info("Refused a chat item the sender does not own: " + body);
                continue;
            }
            if (seat.ChatBubbleText is not null)
            {
                // Text and image share the bubble, so one goes on as the other goes off, hiding
                // what an earlier message left.
                seat.ChatBubbleText.enabled = isText;
            }
            if (seat.ChatbubbleImage is not null)
            {
                seat.ChatbubbleImage.enabled = !isText;
            }
            if (isText)
            {
                if (seat.ChatBubbleText is not null)
                {
                    seat.ChatBubbleText.text = body;
                }
            }
            else if (seat.ChatbubbleImage is not null && emojiSprites.Length > 0
                && EventText.TryNumber(body, out var emoji))
            {
                // An index past the loaded sprites shows the last one: with 60 sprites, emoji 65
                // becomes 59.
                seat.ChatbubbleImage.sprite = emojiSprites[Math.Clamp(emoji, 0, emojiSprites.Length - 1)];
            }
            if (seat.ChatBubble is { } bubble)
            {
                bubble.SetActive(true);
                var animator = bubble.GetComponent<Animator>();
                if (animator is not null && animator.HasState("MessageBubbleAnimation"))
                {
                    animator.Play("MessageBubbleAnimation");
                }
            }
        }
    }
}
