using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Fakes;

/// <summary>A share sheet that keeps what it was handed and answers with the given line.</summary>
internal sealed class RecordingShareSheet(string answer) : IShareSheet
{
    public List<(string Text, string Subject, bool Screenshot)> Shared { get; } = [];

    public void Share(string text, string subject, bool withScreenshot, Action<string?> done)
    {
        Shared.Add((text, subject, withScreenshot));
        done(answer);
    }
}
