using System.Globalization;

namespace Dicewyn.Game.Account;

/// <summary>The built-in avatar pictures a stored avatar index names.</summary>
public static class MyPlayerDataAvatars
{
    /// <summary>Number of built-in avatars.</summary>
    public const int Count = 16;

    /// <summary>Sprite handle of built-in avatar <paramref name="index"/>; avatar 0 for a missing or unknown index.</summary>
    public static string Builtin(string? index)
    {
        var i = int.TryParse(index, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) && parsed is >= 0 and < Count ? parsed : 0;
        return Handle(i);
    }

    public static string Handle(int index) => "avatar:" + index.ToString(CultureInfo.InvariantCulture);
}
