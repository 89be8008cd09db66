/*
 * Queues every room at once but lets at most 128 run the caller's delegate together; the result
 * keeps room order, so index r holds room r's pair.
 */
namespace Dicewyn.Bench.Scenarios.Realtime;

/// <summary>Opens the two sockets of many rooms, a few at a time, and closes them again.</summary>
internal static class RoomPairs
{
    public static async Task<(LeanWebSocket Host, LeanWebSocket Guest)[]> OpenAsync(int rooms, Func<int, Task<(LeanWebSocket, LeanWebSocket)>> open, CancellationToken cancel)
    {
        using var throttle = new SemaphoreSlim(128);
        return await Task.WhenAll(Enumerable.Range(0, rooms).Select(async r =>
        {
            // Waits outside the try, because a cancelled wait holds no slot and must not release
            // one.
            await throttle.WaitAsync(cancel);
            try
            {
                return await open(r);
            }
            finally
            {
                throttle.Release();
            }
        }));
    }

    public static void Close((LeanWebSocket Host, LeanWebSocket Guest)[] rooms)
    {
        foreach (var (host, guest) in rooms)
        {
            host.Dispose();
            guest.Dispose();
        }
    }
}
