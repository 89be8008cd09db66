using Dicewyn.Game.Platform;

namespace Dicewyn.Server.Tests.Realtime;

/// <summary>Room options and match keys as the game makes them.</summary>
internal static class TestRooms
{
    /// <summary>A random room: match key listed with "v", bot script and first seat not listed.</summary>
    public static RoomOptions Random(int maxPlayers, string matchKey) => new(
        maxPlayers,
        IsOpen: true,
        IsVisible: true,
        new Dictionary<string, RoomValue> { ["m"] = RoomValue.Of(matchKey), ["bt"] = RoomValue.Of("1,2;2.1,2.2"), ["fp"] = RoomValue.Of(0) },
        ["m", "v"]);

    /// <summary>A private room with its stake listed.</summary>
    public static RoomOptions Private(int stake) => new(
        4,
        IsOpen: true,
        IsVisible: true,
        new Dictionary<string, RoomValue> { ["pc"] = RoomValue.Of(stake) },
        ["pc"]);

    public static Dictionary<string, RoomValue> Expect(string matchKey) => new() { ["m"] = RoomValue.Of(matchKey) };

    /// <summary>A version text of its own per test, so tests never meet each other's rooms.</summary>
    public static string NewVersion() => "t" + Guid.NewGuid().ToString("N")[..12];
}
