using Dicewyn.Game.Account;

namespace Dicewyn.Game.Core.Match;

/// <summary>What a player may send: the free phrases and pack, and the packs their record owns.</summary>
public static class ChatOwnership
{
    /// <summary>The free phrases followed by those of every owned phrase pack, in pack order.</summary>
    public static List<string> Phrases(string? chats)
    {
        var phrases = new List<string>(StaticStrings.chatMessages);
        for (var pack = 0; pack < StaticStrings.chatMessagesExtended.Count; pack++)
        {
            if (MyPlayerData.Owns(chats, pack))
            {
                phrases.AddRange(StaticStrings.chatMessagesExtended[pack]);
            }
        }
        return phrases;
    }

    /// <summary>The global emoji indices offered: pack 0, then every pack p whose shop item p - 1 is owned.</summary>
    public static List<int> Emoji(string? emoji, int emojiPerPack, int packsCount)
    {
        var offered = new List<int>();
        for (var pack = 0; pack < packsCount; pack++)
        {
            if (pack == 0 || MyPlayerData.Owns(emoji, pack - 1))
            {
                offered.AddRange(Enumerable.Range(pack * emojiPerPack, emojiPerPack));
            }
        }
        return offered;
    }

    /// <summary>
    /// A received phrase or emoji is shown only when the sender's record owns it; a seat whose record
    /// has not been read can send the free ones.
    /// </summary>
    public static bool MaySend(MyPlayerData? sender, bool isText, string body)
    {
        var holder = Engine.GameObject.Find(StaticGameVariablesController.ObjectName)?.GetComponent<StaticGameVariablesController>();
        return MaySend(sender, isText, body, holder?.emojiPerPack ?? 12, holder?.packsCount ?? 6);
    }

    public static bool MaySend(MyPlayerData? sender, bool isText, string body, int emojiPerPack, int packsCount)
    {
        if (isText)
        {
            return Phrases(sender?.Value(MyPlayerData.ChatsKey)).Contains(body, StringComparer.Ordinal);
        }
        return Events.EventText.TryNumber(body, out var index)
            && Emoji(sender?.Value(MyPlayerData.EmojiKey), emojiPerPack, packsCount).Contains(index);
    }
}
