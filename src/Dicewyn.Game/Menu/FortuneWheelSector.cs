using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>One sector of the fortune wheel, in wheel order; filled when the scene is built.</summary>
public sealed class FortuneWheelSector
{
    public Text? ValueTextObject;
    public string RewardValue = "100";
    public int Probability = 100;
    public EngineEvent RewardCallback = new();
}
