namespace Dicewyn.Engine;

/// <summary>A colour of four bytes: red, green, blue and alpha.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a);
