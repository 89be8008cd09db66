/*
 * Builds the window once in Start: pack sizes and sprites first, then a button per owned phrase
 * and rows of emoji buttons. Each button's handler captures its own phrase or global emoji index.
 * A press runs SendMessageEvent or SendMessageEventEmoji, which hand the body to Send and then set
 * the player's own bubble to text or image before PlayBubble shows it. Receivers check the body
 * against the sender's record through ChatOwnership, so the buttons offered here come from the
 * same lists.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.Animation;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Events;

namespace Dicewyn.Game.Core.Match;

/// <summary>
/// The match's chat window: the phrases and emoji the player owns, each a button that sends it to
/// the room and shows it in the player's own bubble.
/// </summary>
public sealed class ChatWindowController : Behaviour
{
    public const string BubbleAnimation = "MessageBubbleAnimation";
    public const int EmojiPerRow = 6;

    public GameObject? gridView, horizontalEmojiView;
    public GameObject? ChatMessageButtonPrefab, ChatEmojiButtonPrefab;
    public Text? ChatButton;
    public GameObject? chatWindow;
    public GameObject? myChatBubble;
    public Text? myChatBubbleText;
    public Image? myChatBubbleImage;
    public string[] emojiSprites = [];
    /// <summary>
    /// Used when no StaticGameVariablesController is found. ChatOwnership.MaySend falls back to the
    /// same 12 and 6, so sender and receiver keep one emoji numbering.
    /// </summary>
    public int emojiPerPack = 12, packsCount = 6;

    protected override void Start()
    {
        // Must run before ChatOwnership.Emoji, since a global index is pack * emojiPerPack +
        // position: with 12 per pack, pack 2 covers 24 to 35.
        if (GameObject.Find(StaticGameVariablesController.ObjectName)?.GetComponent<StaticGameVariablesController>() is { } holder)
        {
            emojiPerPack = holder.emojiPerPack;
            packsCount = holder.packsCount;
        }
        emojiSprites = StaticGameVariablesController.EmojiHandles();
        var record = GameManager.Instance.myPlayerData;
        foreach (var phrase in ChatOwnership.Phrases(record.Value(Account.MyPlayerData.ChatsKey)))
        {
            AddPhrase(phrase);
        }
        GameObject? row = null;
        var offered = ChatOwnership.Emoji(record.Value(Account.MyPlayerData.EmojiKey), emojiPerPack, packsCount);
        for (var n = 0; n < offered.Count; n++)
        {
            // n counts offered emoji, not global indices, so packs the player lacks leave no gaps.
            // The 13th offered (n = 12) opens Row2 at column 0, and n = 0 opens the first row, so
            // row is never null below.
            if (n % EmojiPerRow == 0)
            {
                row = Row(n / EmojiPerRow);
            }
            AddEmoji(row!, n % EmojiPerRow, offered[n]);
        }
    }

    /// <summary>The phrase buttons in the window, in order.</summary>
    public IEnumerable<string> PhraseButtons() =>
        gridView is null ? [] : gridView.GetChildren().Where(c => c.activeSelf && c != ChatMessageButtonPrefab)
            .Select(c => c.GetComponentInChildren<Text>()?.text ?? string.Empty).ToList();

    public void SendMessageEvent(string text)
    {
        Log.Info("Button Clicked " + text);
        Send(EnumPhoton.SendChatMessage, text);
        if (myChatBubbleImage is not null)
        {
            myChatBubbleImage.enabled = false;
        }
        if (myChatBubbleText is not null)
        {
            myChatBubbleText.enabled = true;
            myChatBubbleText.text = text;
        }
        PlayBubble();
    }

    /// <summary>
    /// The global index across packs is sent as culture-invariant digits, which the receiver parses
    /// back with EventText.TryNumber.
    /// </summary>
    public void SendMessageEventEmoji(int index)
    {
        var text = index.ToString(CultureInfo.InvariantCulture);
        Log.Info("Button Clicked " + text);
        Send(EnumPhoton.SendChatEmojiMessage, text);
        if (myChatBubbleImage is not null)
        {
            myChatBubbleImage.enabled = true;
            if (index >= 0 && index < emojiSprites.Length)
            {
                myChatBubbleImage.sprite = emojiSprites[index];
            }
        }
        if (myChatBubbleText is not null)
        {
            myChatBubbleText.enabled = false;
        }
        PlayBubble();
    }

    private void Send(EnumPhoton code, string body)
    {
        var manager = GameManager.Instance;
        // Offline nothing is raised, yet the window still closes and the caller still plays the
        // bubble.
        if (!manager.offlineMode)
        {
            // Receivers find the seat by an exact comparison of this id with seat.id, so it has to
            // be the id the others know this player by.
            var me = manager.roomService?.UserId ?? manager.PlayFabId ?? string.Empty;
            MatchEvents.Raise(code, EventText.Chat(body, me));
        }
        chatWindow?.SetActive(false);
        if (ChatButton is not null)
        {
            ChatButton.text = "CHAT";
        }
    }

    private void PlayBubble()
    {
        if (myChatBubble is null)
        {
            return;
        }
        myChatBubble.SetActive(true);
        if (myChatBubble.GetComponent<Animator>() is { } animator && animator.HasState(BubbleAnimation))
        {
            animator.Play(BubbleAnimation);
        }
    }

    private void AddPhrase(string phrase)
    {
        if (ChatMessageButtonPrefab is null || gridView is null)
        {
            return;
        }
        var item = Instantiate(ChatMessageButtonPrefab, gridView);
        // The count is read once the new item is in the grid: with just the prefab beside it, 2 -
        // 2 names it Phrase0.
        item.name = "Phrase" + (gridView.childCount - 2).ToString(CultureInfo.InvariantCulture);
        item.SetActive(true);
        item.transform.localScale = Vector2.One;
        if (item.transform.childCount > 0 && item.transform.GetChild(0).gameObject.GetComponent<Text>() is { } label)
        {
            label.text = phrase;
        }
        Bind(item, () => SendMessageEvent(phrase));
    }

    private GameObject Row(int index)
    {
        var row = horizontalEmojiView!.AddChild("Row" + index.ToString(CultureInfo.InvariantCulture));
        row.transform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 56f));
        return row;
    }

    private void AddEmoji(GameObject row, int column, int index)
    {
        if (ChatEmojiButtonPrefab is null)
        {
            return;
        }
        var item = Instantiate(ChatEmojiButtonPrefab, row);
        item.name = "Emoji" + index.ToString(CultureInfo.InvariantCulture);
        item.SetActive(true);
        item.transform.localScale = Vector2.One;
        // Columns are 56 apart for a button 52 wide, leaving 4 between them; column 5 sits at 8 +
        // 5 * 56 = 288.
        item.transform.Place(new Vector2(0f, 0.5f), new Vector2(8f + column * 56f, 0f), new Vector2(52f, 52f));
        if (item.GetComponent<Image>() is { } image && index < emojiSprites.Length)
        {
            image.sprite = emojiSprites[index];
        }
        Bind(item, () => SendMessageEventEmoji(index));
    }

    private static void Bind(GameObject item, Action send)
    {
        if (item.GetComponent<Button>() is not { } button)
        {
            return;
        }
        // Handlers already on the copy are cleared so that a press sends once; the click sound is
        // added ahead of the send.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(Menu.ClickSound.Play);
        button.onClick.AddListener(send);
    }
}
