namespace Dicewyn.Game.Menu;

/// <summary>
/// Menu entries whose screens are still to come. An entry stays hidden until its screen exists, so
/// the menu never shows a button that does nothing; each screen's work switches its entry on here.
/// </summary>
public static class MenuEntries
{
    public static bool PrivateRoom => true;
    public static bool Friends => true;
    public static bool FortuneWheel => true;
    public static bool Shop => true;
    public static bool RewardedVideo => true;
    public static bool SocialLink => true;
    public static bool ProfileEditor => true;
}
