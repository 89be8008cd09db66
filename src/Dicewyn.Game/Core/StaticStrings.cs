/*
 * Gathers the game's constants, shared texts and price tables, plus a few deployment settings that
 * are looked up by name. Each setting is resolved through Setting once, when the class is
 * initialised, and stays fixed for the life of the process. Several lists are parallel and belong
 * together by index, so an edit to one usually needs the same edit in its companions.
 */
using System.Reflection;

namespace Dicewyn.Game.Core;

/// <summary>
/// Tunables and texts of the game, and the deployment settings. Deployment settings come from the
/// build (MSBuild properties turned into assembly metadata, see Dicewyn.Game.csproj) so that a
/// release can set them without a code change; the defaults are the development values.
/// </summary>
public static class StaticStrings
{
    public static readonly string AndroidPackageName = Setting("AndroidPackageName", "com.dicewyn.ludo");
    public static readonly string StoreLinkPrefix = Setting("StoreLinkPrefix", "https://play.google.com/store/apps/details?id=");
    public static readonly string PhotonChatID = Setting("PhotonChatID", "dicewyn-chat");

    /// <summary>A nickname that, typed into the rename box, adds coins instead of renaming.</summary>
    public static readonly string addCoinsHackString = Setting("AddCoinsHackString", "Bonus:MoreGold");

    /// <summary>
    /// The const values from here on are copied into any assembly that uses them when it is
    /// compiled, so dependents must be rebuilt after a change; the static readonly ones are read at
    /// run time.
    /// </summary>
    public const string notificationTitle = "Dicewyn";
    public const string notificationMessage = "Get your FREE fortune spin!";
    public const float WaitTimeUntilStartWithBots = 5f;
    public const string facebookShareLinkTitle = "I'm playing Dicewyn!. Available on Android and iOS.";
    public const string SharePrivateLinkMessage = "Join me in Dicewyn. My PRIVATE ROOM CODE is:";
    public const string SharePrivateLinkMessage2 = "Download Dicewyn from:";
    public const string ShareScreenShotText = "I finished game in Dicewyn. It's my score :-) Join me and download Dicewyn:";
    /// <summary>
    /// A guest's 5000 plus the 15000 for linking equals the 20000 of a Facebook start; changing one
    /// of the three alone ends that balance.
    /// </summary>
    public const int initCoinsCountGuest = 5000;
    public const int initCoinsCountFacebook = 20000;
    public const int CoinsForLinkToFacebook = 15000;
    public const int rewardForVideoAd = 250;
    public const string facebookInviteMessage = "Come play this great game!";
    public const int rewardCoinsForFriendInvite = 250;
    public const int rewardCoinsForShareViaFacebook = 50;
    public const float photonDisconnectTimeout = 0.2f;
    public const float photonDisconnectTimeoutLong = 300f;
    public const bool isFourPlayerModeEnabled = true;
    public const string SoundsKey = "EnableSounds";
    public const string VibrationsKey = "EnableVibrations";
    public const string NotificationsKey = "EnableNotifications";
    /// <summary>
    /// The odd spelling inside the quotes is part of the key, so correcting it would name a
    /// different key.
    /// </summary>
    public const string FriendsRequestesKey = "EnableFriendsRequestes";
    public const string PrivateRoomKey = "EnablePrivateRoomRequestes";
    public const string ColourBlindKey = "ColourBlindPlay";

    /// <summary>
    /// Runs parallel to bidValuesStrings: index 2 is 2000 here and "2000" there. Add, remove or
    /// reorder entries in both.
    /// </summary>
    public static readonly IReadOnlyList<int> bidValues = [500, 1000, 2000, 3000, 4000, 5000, 10000];
    public static readonly IReadOnlyList<string> bidValuesStrings = ["500", "1000", "2000", "3000", "4000", "5000", "10000"];

    public static readonly IReadOnlyList<string> chatMessages =
    [
        "Please don't kill", "Play Fast", "I will eat you", "You are good", "Well played", "Today is your day",
        "Hehehe", "Unlucky", "Thanks", "Yeah", "Remove Blockade", "Good Game", "Oops", "Today is my day",
        "All the best", "Hi", "Hello", "Nice move",
    ];

    /// <summary>
    /// Six names, matching six prices and six message rows by index: index 2 is "Cheers", 10000 and
    /// the row that opens with "Keep it going".
    /// </summary>
    public static readonly IReadOnlyList<string> chatNames = ["Motivate", "Emoticons", "Cheers", "Gags", "Laughing", "Talking"];
    public static readonly IReadOnlyList<int> chatPrices = [1000, 5000, 10000, 50000, 100000, 250000];

    public static readonly IReadOnlyList<IReadOnlyList<string>> chatMessagesExtended =
    [
        ["Never give up", "You can do it", "I know you have it in you!", "You play like a pro!", "You can win now!", "You're great!"],
        [":)", ":(", ":o", ";D", ":P", ":|"],
        ["Keep it going", "Go opponents!", "Fabulastic", "You're awesome", "Best shot ever", "That was amazing"],
        ["OMG", "LOL", "ROFL", "O'RLY?!", "CYA", "YOLO"],
        ["Hahaha!!!", "Ho ho ho!!!", "Mwhahahaa", "Jejeje", "Booooo!", "Muuuuuuuhhh!"],
        ["Yes", "No", "I don't know", "Maybe", "Definitely", "Of course"],
    ];

    public static readonly IReadOnlyList<int> emojisPrices = [1000, 5000, 10000, 50000, 100000];

    /// <summary>The store page of the app, as put into shared texts.</summary>
    public static string StoreLink => StoreLinkPrefix + AndroidPackageName;

    private static string Setting(string name, string fallback)
    {
        // The prefix keeps these keys apart from other assembly metadata: "PhotonChatID" is looked
        // up as "Dicewyn.PhotonChatID".
        var key = "Dicewyn." + name;
        foreach (var attribute in typeof(StaticStrings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            // An empty value counts as not set, so a build property left blank yields the fallback
            // instead of an empty text. The first non-empty match wins.
            if (string.Equals(attribute.Key, key, StringComparison.Ordinal) && !string.IsNullOrEmpty(attribute.Value))
            {
                return attribute.Value;
            }
        }
        return fallback;
    }
}
