using Dicewyn.Engine;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.UI;

namespace Dicewyn.Sim.Online;

/// <summary>
/// Plays the local seat of an online match as a person would: when the roll button or pawns light
/// up it waits a moment of game time, then presses the roll button or one lit pawn. It presses
/// between frames, so it never moves this client's clock ahead of the others. With
/// <paramref name="ahead"/> it always moves its foremost lit pawn, a race to get one pawn home.
/// </summary>
internal sealed class OnlineAutoPlayer(HeadlessClient client, int seed, bool ahead = false)
{
    public const double ThinkSeconds = 0.5;
    private const string DicePath = "Canvas/Seat0/Dice/Button";

    private readonly Random choices = new(seed);
    private readonly List<Button> lit = new(4);
    private double litSince = -1;

    public void Act()
    {
        if (client.World.ActiveScene.name != "GameScene")
        {
            litSince = -1;
            return;
        }
        var dice = Clickable(DicePath);
        lit.Clear();
        for (var k = 0; k < 4; k++)
        {
            if (Clickable("Canvas/Board/Pawn0_" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } pawn)
            {
                lit.Add(pawn);
            }
        }
        if (dice is null && lit.Count == 0)
        {
            litSince = -1;
            return;
        }
        var now = Time.timeAsDouble;
        if (litSince < 0)
        {
            litSince = now;
            return;
        }
        if (now - litSince < ThinkSeconds)
        {
            return;
        }
        litSince = -1;
        if (lit.Count > 0)
        {
            var pick = ahead
                ? lit.MaxBy(b => b.gameObject.GetComponent<Dicewyn.Game.Core.Pawns.LudoPawnController>()?.currentPosition ?? -1)!
                : lit[choices.Next(lit.Count)];
            pick.onClick.Invoke();
        }
        else
        {
            dice!.onClick.Invoke();
        }
    }

    private Button? Clickable(string path) =>
        client.Find(path)?.GetComponent<Button>() is { IsClickable: true } button ? button : null;
}
