using System.Text;

namespace Dicewyn.Game.Account;

/// <summary>Guest display names: "Guest" and six digits, each drawn from 0 to 8.</summary>
public static class GuestNames
{
    /// <param name="range">Uniform integer from the first bound up to, not including, the second.</param>
    public static string Next(Func<int, int, int> range)
    {
        var name = new StringBuilder("Guest", 11);
        for (var i = 0; i < 6; i++)
        {
            name.Append((char)('0' + range(0, 9)));
        }
        return name.ToString();
    }
}
