namespace Dicewyn.Engine.UI;

/// <summary>How an image is drawn.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched to the rectangle.</summary>
    Simple,

    /// <summary>Only the part given by <see cref="Image.fillAmount"/>.</summary>
    Filled,
}
