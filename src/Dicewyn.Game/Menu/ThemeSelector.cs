/*
 * Reads the theme index that ThemeManager stores under CurrentBoardKey and puts that theme's
 * sprite names on the board, the background and the four colours' yards. Start does this once per
 * instance, so a later choice does not change a board already set up. One index picks the entry
 * from all six name tables, which keeps the pictures of a theme together.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core.Board;

namespace Dicewyn.Game.Menu;

/// <summary>Applies the stored board theme when the match scene starts.</summary>
public sealed class ThemeSelector : Behaviour
{
    public const string CurrentBoardKey = "CurrentBoard";
    public const int ThemeCount = 5;

    public Image? BoardsImage;
    public Image? BoardBackground;
    public Image[] RedSpawnImage = [];
    public Image[] BlueSpawnImage = [];
    public Image[] YellowSpawnImage = [];
    public Image[] GreeenSpawnImage = [];
    /// <summary>
    /// Start indexes each table with a value up to ThemeCount - 1, so a replacement needs at least
    /// ThemeCount entries.
    /// </summary>
    public string[] Boards = Table("board");
    public string[] Backgrounds = Table("background");
    public string[] RedSpawn = Table("spawn-red");
    public string[] BlueSpawn = Table("spawn-blue");
    public string[] YellowSpawn = Table("spawn-yellow");
    public string[] GreeenSpawn = Table("spawn-green");

    /// <summary>The theme applied, 0 to 4.</summary>
    public int Applied { get; private set; }

    protected override void Start()
    {
        var t = PlayerPrefs.GetInt(CurrentBoardKey, 0);
        // A stored index outside 0 to 4, such as 7, falls back to theme 0 instead of overrunning
        // the tables.
        if (t < 0 || t >= ThemeCount)
        {
            t = 0;
        }
        Applied = t;
        // The board and yards of colour-blind play are pictures of their own, with the seats' shapes.
        var form = ColourBlindPlay.IsOn ? ColourBlindPlay.SpriteSuffix : string.Empty;
        if (BoardsImage is not null)
        {
            BoardsImage.sprite = Marked(Boards[t], form);
        }
        if (BoardBackground is not null)
        {
            // The background takes no colour-blind form, so its name is used unmarked.
            BoardBackground.sprite = Backgrounds[t];
        }
        Apply(RedSpawnImage, Marked(RedSpawn[t], form));
        Apply(BlueSpawnImage, Marked(BlueSpawn[t], form));
        Apply(YellowSpawnImage, Marked(YellowSpawn[t], form));
        Apply(GreeenSpawnImage, Marked(GreeenSpawn[t], form));
        Invoke(nameof(Reset), Reset, 0.2f);
    }

    public void Reset() => BoardPlacement.SetRotation(gameObject, 0f);

    // "board:2" becomes "board-shapes:2".
    private static string Marked(string sprite, string form) => form.Length == 0 ? sprite : sprite.Insert(sprite.IndexOf(':', StringComparison.Ordinal), form);

    private static void Apply(Image[] images, string sprite)
    {
        foreach (var image in images)
        {
            image.sprite = sprite;
        }
    }

    /// <summary>
    /// Table("board") gives "board:0" to "board:4"; Marked relies on the colon to find where the
    /// suffix goes.
    /// </summary>
    private static string[] Table(string prefix) =>
        Enumerable.Range(0, ThemeCount).Select(i => prefix + ":" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
