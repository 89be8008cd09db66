using Dicewyn.Engine;
using Dicewyn.Game.Account;

namespace Dicewyn.Game.Core;

/// <summary>The long-lived holder of the avatar and emoji picture tables, kept across scene loads.</summary>
public sealed class StaticGameVariablesController : Behaviour
{
    public const string ObjectName = "StaticGameVariablesContainer";

    public string[] avatars = Enumerable.Range(0, MyPlayerDataAvatars.Count).Select(MyPlayerDataAvatars.Handle).ToArray();
    public string[] emoji = DefaultEmoji();
    public int emojiPerPack = 12;
    public int packsCount = 6;

    protected override void Start() => DontDestroyOnLoad(gameObject);

    public void destroy()
    {
        if (gameObject is not null)
        {
            Destroy(gameObject);
        }
    }

    /// <summary>The emoji of the scene's container, or the built-in table when there is none.</summary>
    public static string[] EmojiHandles() =>
        GameObject.Find(ObjectName)?.GetComponent<StaticGameVariablesController>()?.emoji ?? DefaultEmoji();

    /// <summary>The avatars of the scene's container, or the built-in table when there is none.</summary>
    public static string[] AvatarHandles() =>
        GameObject.Find(ObjectName)?.GetComponent<StaticGameVariablesController>()?.avatars
        ?? Enumerable.Range(0, MyPlayerDataAvatars.Count).Select(MyPlayerDataAvatars.Handle).ToArray();

    private static string[] DefaultEmoji() =>
        Enumerable.Range(0, 72).Select(i => "emoji:" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
