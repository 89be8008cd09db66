using System.Globalization;

namespace Dicewyn.Game.Online;

/// <summary>
/// The room property random matchmaking filters on: mode name, type name and stake digits, unseparated
/// (ClassicTwoPlayer500). Two clients meet only when their keys are equal.
/// </summary>
public static class MatchKey
{
    /// <summary>Builds the key from the names of the chosen mode and type and the stake.</summary>
    public static string For(string modeName, string typeName, int stake) =>
        modeName + typeName + stake.ToString(CultureInfo.InvariantCulture);
}
