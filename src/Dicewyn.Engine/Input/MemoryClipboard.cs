namespace Dicewyn.Engine.Input;

/// <summary>A clipboard in memory, for the headless host.</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <summary>The text held.</summary>
    public string? Text { get; set; }

    /// <inheritdoc />
    public string? GetText() => Text;

    /// <inheritdoc />
    public void SetText(string text) => Text = text;
}
