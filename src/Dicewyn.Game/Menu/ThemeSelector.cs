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
        if (t < 0 || t >= ThemeCount)
        {
            t = 0;
        }
        Applied = t;
        if (BoardsImage is not null)
        {
            BoardsImage.sprite = Boards[t];
        }
        if (BoardBackground is not null)
        {
            BoardBackground.sprite = Backgrounds[t];
        }
        Apply(RedSpawnImage, RedSpawn[t]);
        Apply(BlueSpawnImage, BlueSpawn[t]);
        Apply(YellowSpawnImage, YellowSpawn[t]);
        Apply(GreeenSpawnImage, GreeenSpawn[t]);
        Invoke(nameof(Reset), Reset, 0.2f);
    }

    public void Reset() => BoardPlacement.SetRotation(gameObject, 0f);

    private static void Apply(Image[] images, string sprite)
    {
        foreach (var image in images)
        {
            image.sprite = sprite;
        }
    }

    private static string[] Table(string prefix) =>
        Enumerable.Range(0, ThemeCount).Select(i => prefix + ":" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
}
