using System.Security.Cryptography;

namespace Dicewyn.Game.Online;

/// <summary>The code of a private room: eight decimal digits, leading zeros included.</summary>
public static class PrivateRoomCode
{
    public const int Length = 8;

    /// <summary>A fresh code from the cryptographic source, so that codes do not follow one another.</summary>
    public static string New()
    {
        Span<char> digits = stackalloc char[Length];
        for (var i = 0; i < Length; i++)
        {
            digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        }
        return new string(digits);
    }

    /// <summary>True for exactly eight ASCII digits.</summary>
    public static bool IsValid(string? code) => code is { Length: Length } && code.All(char.IsAsciiDigit);
}
