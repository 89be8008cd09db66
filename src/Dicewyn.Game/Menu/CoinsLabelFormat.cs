using System.Globalization;

namespace Dicewyn.Game.Menu;

/// <summary>How a coin balance is written on a label: thousands apart by spaces, 7 as "7", never "07".</summary>
public static class CoinsLabelFormat
{
    public static string Format(int coins) =>
        coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');
}
