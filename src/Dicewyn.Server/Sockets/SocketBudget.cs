using System.Globalization;

namespace Dicewyn.Server.Sockets;

/// <summary>
/// How many room and chat sockets this process may hold: its open-file limit less room for the store,
/// the silo and the backend's own connections. Past it a handshake is refused with "server full", rather
/// than the process running out of descriptors.
/// </summary>
internal static class SocketBudget
{
    private const int Headroom = 1024;

    public static int FromLimits(int? configured)
    {
        if (configured is > 0)
        {
            return configured.Value;
        }

        var limit = OpenFileLimit();
        return limit is { } l ? (int)Math.Max(16, Math.Min(int.MaxValue, l - Headroom)) : int.MaxValue;
    }

    private static long? OpenFileLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    var soft = line["Max open files".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;
                }
            }
        }
        catch (IOException)
        {
            // Not Linux: no known limit.
        }

        return null;
    }
}
