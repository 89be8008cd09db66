using Dicewyn.Game.Platform;

namespace Dicewyn.Game.Tests.Menu;

/// <summary>Remembers every plugin call with its arguments.</summary>
internal sealed class RecordingNotificationPlugin : INotificationPlugin
{
    public List<(string Class, string Method, object[] Args)> Calls { get; } = [];

    public void CallStatic(string className, string methodName, params object[] args) => Calls.Add((className, methodName, args));

    public IEnumerable<string> Methods => Calls.Select(c => c.Method);
}
