using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>
/// The finish window: places with avatars and names, the two prizes, the local player's row
/// highlighted; a headline with the local player's place, the balance counting up to what it is
/// now, and below the players in play those who left, marked "Left".
/// </summary>
public sealed class GameFinishWindowController : Behaviour
{
    public GameObject? Window;
    public GameObject[] AvatarsMain = [];
    public Image[] AvatarsImage = [];
    public Text[] Names = [];
    public GameObject[] Backgrounds = [];
    public GameObject[] PrizeMainObjects = [];
    public Text[] prizeText = [];
    public GameObject[] placeIndicators = [];
    public FinishDiceCheck? diceCheck;

    public Text? Headline;
    public Text? CoinsText;

    /// <summary>Shown to a spectator of the match, set by the match screen.</summary>
    public bool spectator;

    /// <summary>The headline a spectator sees.</summary>
    public const string WatchedHeadline = "The match is over";

    /// <summary>Per row: the mark shown instead of a place for a player who left.</summary>
    public GameObject[] LeftMarks = [];

    /// <summary>Per row: the robot badge of a bot shown as one.</summary>
    public GameObject[] BotBadges = [];

    public const string LeftText = "Left";
    public const float CountSeconds = 1.5f;

    private int coinsFrom;
    private int coinsTo;
    private float counted = -1f;

    /// <summary>Names of the rows marked as having left, in row order.</summary>
    public List<string> LeftNames { get; } = [];

    /// <summary>The balance the coin label shows now.</summary>
    public int CoinsShown { get; private set; }

    /// <summary>What the window shows once opened; null until then.</summary>
    public FinishWindowLayout? Shown { get; private set; }

    protected override void Start()
    {
        foreach (var row in AvatarsMain)
        {
            row.SetActive(false);
        }
    }

    public void showWindow(List<PlayerObject> playersFinished, List<PlayerObject> otherPlayers, int firstPlacePrize, int secondPlacePrize)
    {
        var manager = GameManager.Instance;
        var localId = manager.roomService?.UserId ?? manager.PlayFabId ?? Core.Match.GameGUIController.LocalStandInId;
        var layout = FinishWindowLayout.Build(playersFinished, otherPlayers, firstPlacePrize, secondPlacePrize, localId);
        Shown = layout;
        if (PrizeMainObjects.Length > 1)
        {
            PrizeMainObjects[1].SetActive(layout.SecondPrizeShown);
        }
        if (prizeText.Length > 1)
        {
            prizeText[0].text = firstPlacePrize.ToString(CultureInfo.InvariantCulture);
            prizeText[1].text = secondPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        Window?.SetActive(true);
        diceCheck?.Refresh();
        for (var i = 0; i < layout.Rows.Count && i < AvatarsMain.Length; i++)
        {
            var row = layout.Rows[i];
            FillRow(i, row.Avatar, row.Name, row.Highlighted, row.ShowsPlace, left: false, row.Badged);
        }
        ShowLeftPlayers(playersFinished, otherPlayers, layout.Rows.Count);
        // A spectator took no place and has no match of its own to play again.
        var watching = spectator;
        var place = watching ? 0 : LocalPlace(layout);
        if (Headline is not null)
        {
            Headline.text = watching ? WatchedHeadline : FinishWindowHeadline.For(place);
        }
        Window?.Find("Panel/PlayAgainButton")?.SetActive(!watching);
        // The prize is already paid: the label counts from the balance before it.
        var prize = place == 1 ? firstPlacePrize : place == 2 && layout.SecondPrizeShown ? secondPlacePrize : 0;
        coinsTo = Account.MyPlayerData.GetCoins();
        coinsFrom = coinsTo - prize;
        counted = 0f;
        ShowCoins(coinsFrom);
    }

    protected override void Update()
    {
        if (counted < 0f)
        {
            return;
        }
        counted += Time.unscaledDeltaTime;
        var t = Math.Clamp(counted / CountSeconds, 0f, 1f);
        ShowCoins(coinsFrom + (int)MathF.Round((coinsTo - coinsFrom) * (1f - ((1f - t) * (1f - t)))));
        if (t >= 1f)
        {
            counted = -1f;
        }
    }

    private void ShowCoins(int coins)
    {
        CoinsShown = coins;
        if (CoinsText is not null)
        {
            CoinsText.text = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    // Seats that are neither placed nor still in play have left the match.
    private void ShowLeftPlayers(List<PlayerObject> finished, List<PlayerObject> others, int firstRow)
    {
        LeftNames.Clear();
        var row = firstRow;
        foreach (var seat in GameManager.Instance.playerObjects ?? [])
        {
            if (row >= AvatarsMain.Length || finished.Contains(seat) || others.Contains(seat))
            {
                continue;
            }
            FillRow(row, seat.avatar, seat.name, highlighted: false, showsPlace: false, left: true, ComputerPlayers.Badged(seat.id));
            LeftNames.Add(seat.name);
            row++;
        }
    }

    private void FillRow(int i, string? avatar, string name, bool highlighted, bool showsPlace, bool left, bool badged)
    {
        if (i < BotBadges.Length)
        {
            BotBadges[i].SetActive(badged);
        }
        AvatarsMain[i].SetActive(true);
        if (i < AvatarsImage.Length)
        {
            AvatarsImage[i].sprite = avatar ?? "avatar:0";
        }
        if (i < Names.Length)
        {
            Names[i].text = name;
        }
        if (i < Backgrounds.Length)
        {
            Backgrounds[i].SetActive(highlighted);
        }
        if (i < placeIndicators.Length)
        {
            placeIndicators[i].SetActive(showsPlace);
        }
        if (i < LeftMarks.Length)
        {
            LeftMarks[i].SetActive(left);
        }
    }

    private static int LocalPlace(FinishWindowLayout layout)
    {
        for (var i = 0; i < layout.Rows.Count; i++)
        {
            if (layout.Rows[i].Highlighted)
            {
                return layout.Rows[i].ShowsPlace ? i + 1 : 0;
            }
        }
        return 0;
    }
}
