/*
 * Start hides the place rows; showWindow then asks FinishWindowLayout for the standings and shows
 * one row per entry. The layout is kept in Shown, and the scene arrays are filled from it by
 * index, so element i of each array belongs to the same place. Each optional array has its own
 * length check, so a scene that wires fewer objects loses only those parts.
 */
using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>The finish window: places with avatars and names, the two prizes, the local player's row highlighted.</summary>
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
        // Both texts are written together or not at all; with a single text wired, even the first
        // prize stays unwritten.
        if (prizeText.Length > 1)
        {
            prizeText[0].text = firstPlacePrize.ToString(CultureInfo.InvariantCulture);
            prizeText[1].text = secondPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        Window?.SetActive(true);
        diceCheck?.Refresh();
        // Stops at the shorter of the two counts. Rows past the last entry are not touched, so
        // they keep the hidden state from Start.
        for (var i = 0; i < layout.Rows.Count && i < AvatarsMain.Length; i++)
        {
            var row = layout.Rows[i];
            AvatarsMain[i].SetActive(true);
            if (i < AvatarsImage.Length)
            {
                AvatarsImage[i].sprite = row.Avatar ?? "avatar:0";
            }
            if (i < Names.Length)
            {
                Names[i].text = row.Name;
            }
            if (i < Backgrounds.Length)
            {
                Backgrounds[i].SetActive(row.Highlighted);
            }
            if (i < placeIndicators.Length)
            {
                placeIndicators[i].SetActive(row.ShowsPlace);
            }
        }
    }
}
