namespace Dicewyn.Engine.Device;

/// <summary>Recognises picture files by their first bytes.</summary>
public static class PictureFormats
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The format of the bytes, judged by their signature.</summary>
    public static PictureFormat Detect(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(PngSignature))
        {
            return PictureFormat.Png;
        }
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            return PictureFormat.Jpeg;
        }
        return PictureFormat.Unknown;
    }
}
