/*
 * Turns a key name into a Raylib key, ignoring case; a name that matches none throws.
 */
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>Maps script key names to Raylib keys.</summary>
public static class KeyNames
{
    public static KeyboardKey ToRaylib(string name)
    {
        // Enum.Parse would read "7" as the number 7, not the key Seven.
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return KeyboardKey.Zero + (name[0] - '0');
        }
        return Enum.Parse<KeyboardKey>(name, ignoreCase: true);
    }
}
