namespace Dicewyn.Engine.Device;

/// <summary>The picture formats a download may deliver.</summary>
public enum PictureFormat
{
    /// <summary>Neither PNG nor JPEG.</summary>
    Unknown,

    /// <summary>A PNG file.</summary>
    Png,

    /// <summary>A JPEG file.</summary>
    Jpeg,
}
