namespace Dicewyn.Engine.Device;

/// <summary>A picture that arrived at run time: its handle, format and encoded bytes.</summary>
/// <param name="Handle">The sprite handle game code uses, such as "web:3".</param>
/// <param name="Format">PNG or JPEG.</param>
/// <param name="Bytes">The encoded file.</param>
public sealed record DynamicSprite(string Handle, PictureFormat Format, byte[] Bytes);
