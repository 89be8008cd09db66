using System.Globalization;

namespace Dicewyn.Engine.Device;

/// <summary>
/// A world's pictures that arrived at run time, under handles "web:N". The engine never decodes
/// them; the window host decodes a handle's bytes when it first draws it. Main thread only.
/// </summary>
public sealed class DynamicSprites
{
    private readonly Dictionary<string, DynamicSprite> sprites = new(StringComparer.Ordinal);
    private int next;

    /// <summary>Number of pictures held.</summary>
    public int Count => sprites.Count;

    /// <summary>Registers PNG or JPEG bytes and returns their handle.</summary>
    /// <exception cref="ArgumentException">The bytes are neither PNG nor JPEG.</exception>
    public string Register(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var format = PictureFormats.Detect(bytes);
        if (format == PictureFormat.Unknown)
        {
            throw new ArgumentException("The bytes are neither a PNG nor a JPEG picture.", nameof(bytes));
        }
        var handle = string.Create(CultureInfo.InvariantCulture, $"web:{++next}");
        sprites[handle] = new DynamicSprite(handle, format, bytes);
        return handle;
    }

    /// <summary>The picture behind a handle.</summary>
    public bool TryGet(string handle, out DynamicSprite sprite) => sprites.TryGetValue(handle, out sprite!);

    /// <summary>Forgets a picture.</summary>
    public void Release(string handle) => sprites.Remove(handle);
}
