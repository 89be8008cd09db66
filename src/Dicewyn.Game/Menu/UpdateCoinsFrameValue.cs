/*
 * Polls the balance from Start on and rewrites the Text on the same object only when the amount
 * differs from the last one seen.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.UI;
using Dicewyn.Game.Account;

namespace Dicewyn.Game.Menu;

/// <summary>A coin label that follows the balance, checked five times a second.</summary>
public sealed class UpdateCoinsFrameValue : Behaviour
{
    private const float Interval = 0.2f;

    public int currentValue;

    protected override void Start() => InvokeRepeating(nameof(CheckAndUpdateValue), Interval, Interval);

    public void CheckAndUpdateValue()
    {
        var coins = MyPlayerData.GetCoins();
        // With currentValue at its initial 0, a balance of 0 leaves the label's existing text in
        // place.
        if (coins == currentValue)
        {
            return;
        }
        currentValue = coins;
        var label = GetComponent<Text>();
        if (label is not null)
        {
            label.text = CoinsLabelFormat.Format(coins);
        }
    }
}
