/*
 * Builds the fortune wheel window and wires its parts into a FortuneWheelManager, which runs the
 * spins. Build sets the price and the waiting time first, then turns SectorTable into labels and
 * sector records, and last adds the pointer, coin texts, timer and buttons. The table's order is
 * both the order around the wheel and the index in wheel.Sectors, so label, weight and prize of a
 * sector stay matched. The manager's fields must be filled before the window is first opened.
 */
using System.Globalization;
using System.Numerics;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Menu;
using static Dicewyn.Game.Scenes.OnlineWidgets;

namespace Dicewyn.Game.Scenes;

/// <summary>The fortune wheel window of the menu and its sector table.</summary>
internal static class MenuSceneFortuneWheel
{
    /// <summary>Prize and weight of each sector in wheel order: a free spin is worth 301 coins on average.</summary>
    public static readonly IReadOnlyList<(int Coins, int Weight)> SectorTable =
    [
        (100, 25), (500, 8), (150, 20), (1000, 5), (200, 18), (3000, 2), (250, 12), (300, 10),
    ];

    /// <summary>
    /// Whole hours only: Build sets the minutes and seconds of the wait to zero.
    /// </summary>
    public const int FreeSpinHours = 4;
    /// <summary>
    /// Close to the average prize, so a paid spin about breaks even: 25 + 40 + 30 + 50 + 36 + 60 +
    /// 30 + 30 = 301 coins with the weights taken as percent. Changing a prize or weight in
    /// SectorTable shifts that balance.
    /// </summary>
    public const int SpinCost = 300;

    /// <summary>
    /// The label ring and the pointer's height are derived from this, so the wheel can be resized
    /// here alone.
    /// </summary>
    private const float WheelSize = 460f;

    public static GameObject Build()
    {
        var (layer, panel, _) = Window("FortuneWheelWindow", "Fortune wheel", new Vector2(1040, 640));
        // Closed while it is filled: the wheel wakes on its first opening, with its settings in place.
        layer.SetActive(false);
        var wheel = layer.AddComponent<FortuneWheelManager>();
        wheel.TurnCost = SpinCost;
        wheel.TimerMaxHours = FreeSpinHours;
        wheel.TimerMaxMinutes = 0;
        wheel.TimerMaxSeconds = 0;

        var circle = Panel(panel, "Circle", Center, new Vector2(-230, 30), new Vector2(WheelSize, WheelSize), Color.white, "wheel");
        circle.GetComponent<Image>()!.raycastTarget = false;
        wheel.Circle = circle;
        wheel.Sectors = new FortuneWheelSector[SectorTable.Count];
        for (var k = 0; k < SectorTable.Count; k++)
        {
            var (coins, weight) = SectorTable[k];
            // Turning the wheel by sector k's landing angle brings this spot under the pointer.
            var angle = 360f - FortuneWheelDraw.LandingAngle(k, SectorTable.Count);
            var radians = angle * MathF.PI / 180f;
            // Y grows downward, so angle 0 gives (0, -156.4), the top of the wheel, and 90 gives
            // (156.4, 0), its right side. The factor 0.34 of the full size keeps the labels inside
            // the radius of 230.
            var spot = new Vector2(MathF.Sin(radians), -MathF.Cos(radians)) * (WheelSize * 0.34f);
            var label = Label(circle, "Sector" + k.ToString(CultureInfo.InvariantCulture), "", Center, spot, new Vector2(130, 44), 30);
            label.bold = true;
            label.transform.localRotation = angle;
            var sector = new FortuneWheelSector
            {
                ValueTextObject = label,
                RewardValue = coins.ToString(CultureInfo.InvariantCulture),
                Probability = weight,
            };
            // Each pass of the loop has its own coins variable, so each callback keeps the prize
            // of its own sector. The label is left empty here; the manager gets the text object
            // and the value together.
            sector.RewardCallback.AddListener(() => wheel.RewardCoins(coins));
            wheel.Sectors[k] = sector;
        }
        // Hangs on the panel, not on the circle, so it stays still while the circle turns. Its
        // height is the wheel's top edge plus 10: 30 - 230 + 10 = -190.
        var pointer = Panel(panel, "Pointer", Center, new Vector2(-230, 30 - WheelSize / 2 + 10), new Vector2(56, 66), Color.white, "wheel-pointer");
        pointer.GetComponent<Image>()!.raycastTarget = false;

        var side = panel.AddChild("Side");
        side.transform.Place(Center, new Vector2(250, 20), new Vector2(440, 480));
        Panel(side, "CoinIcon", Center, new Vector2(-90, -180), new Vector2(56, 56), Color.white, "coin");
        wheel.CurrentCoinsText = Label(side, "CurrentCoinsText", "", Center, new Vector2(30, -180), new Vector2(200, 60), 40);
        wheel.CurrentCoinsText.alignment = TextAnchor.MiddleLeft;
        wheel.DeltaCoinsText = Label(side, "DeltaCoinsText", "", Center, new Vector2(150, -120), new Vector2(160, 50), 34, Color.FromBytes(255, 214, 64));
        wheel.DeltaCoinsText.bold = true;

        var timer = side.AddChild("NextTurnTimerWrapper");
        timer.transform.Place(Center, new Vector2(0, -40), new Vector2(420, 110));
        Label(timer, "Caption", "Next free spin", Center, new Vector2(0, -25), new Vector2(400, 40), 26);
        wheel.NextFreeTurnTimerText = Label(timer, "NextFreeTurnTimerText", "", Center, new Vector2(0, 25), new Vector2(400, 56), 44);
        wheel.NextFreeTurnTimerText.bold = true;
        wheel.NextTurnTimerWrapper = timer;

        // The free and the paid button lie on the same spot and call the same method, so only one
        // should show at a time and the click itself does not tell which was pressed.
        var free = Button(side, "FreeTurnButton", "Spin free", Center, new Vector2(0, 100), new Vector2(320, 80), wheel.TurnWheelButtonClick);
        wheel.FreeTurnButton = free;
        var ready = Panel(free.gameObject, "FreeTurnIndicator", new Vector2(1f, 0f), new Vector2(20, 20), new Vector2(60, 60), Color.white, "glow");
        ready.GetComponent<Image>()!.raycastTarget = false;
        wheel.FreeTurnIndicator = ready;
        var paid = Button(side, "PaidTurnButton", "Spin for " + SpinCost.ToString(CultureInfo.InvariantCulture), Center, new Vector2(0, 100), new Vector2(320, 80),
            wheel.TurnWheelButtonClick, SecondaryColor);
        wheel.PaidTurnButton = paid;
        var waiting = side.AddChild("TimeToFreeTurnIndicator");
        waiting.transform.Place(Center, new Vector2(0, 170), new Vector2(400, 40));
        Label(waiting, "Text", "", Center, Vector2.Zero, new Vector2(400, 40), 24, new Color(1f, 1f, 1f, 0.8f));
        wheel.TimeToFreeTurnIndicator = waiting;
        // Looked up by the name given to the label two lines above; renaming it there breaks this.
        wheel.timeToFreeText = waiting.Find("Text")!.GetComponent<Text>();
        FinishWindow(layer);
        return layer;
    }
}
