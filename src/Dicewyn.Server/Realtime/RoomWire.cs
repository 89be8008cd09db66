/*
 * Converts between the room grains' records and the messages clients exchange, and those messages
 * to and from UTF-8 JSON. The ToWire overloads nest: a snapshot or lobby entry converts its
 * property map, which converts each value.
 */
using System.Collections.Immutable;
using System.Text.Json;
using Dicewyn.Protocol.Realtime;
using Dicewyn.Server.Abstractions.Rooms;

namespace Dicewyn.Server.Realtime;

/// <summary>Between the grains' records and the wire messages.</summary>
internal static class RoomWire
{
    public static byte[] Encode(RealtimeNotice notice) =>
        JsonSerializer.SerializeToUtf8Bytes(notice, RealtimeJson.Default.RealtimeNotice);

    /// <summary>
    /// Gives null for the JSON literal null and throws JsonException on malformed input, so a
    /// caller has both to handle.
    /// </summary>
    public static RealtimeRequest? Decode(ReadOnlySpan<byte> utf8) =>
        JsonSerializer.Deserialize(utf8, RealtimeJson.Default.RealtimeRequest);

    /// <summary>
    /// Text wins whenever it is not null, so an empty string stays text and does not turn into an
    /// integer.
    /// </summary>
    public static RoomValueRecord ToRecord(PropertyValue value) =>
        value.Text is { } text ? RoomValueRecord.Of(text) : RoomValueRecord.Of(value.Integer);

    public static PropertyValue ToWire(RoomValueRecord value) =>
        value.Text is { } text ? PropertyValue.Of(text) : PropertyValue.Of(value.Integer);

    /// <summary>
    /// A missing map becomes an empty one, so grains need no null case.
    /// </summary>
    public static ImmutableDictionary<string, RoomValueRecord> ToRecords(Dictionary<string, PropertyValue>? values) =>
        values is null
            ? ImmutableDictionary<string, RoomValueRecord>.Empty
            : values.ToImmutableDictionary(p => p.Key, p => ToRecord(p.Value), StringComparer.Ordinal);

    public static Dictionary<string, PropertyValue> ToWire(IEnumerable<KeyValuePair<string, RoomValueRecord>> values) =>
        values.ToDictionary(p => p.Key, p => ToWire(p.Value), StringComparer.Ordinal);

    /// <summary>
    /// Held goes out as true or null, never false.
    /// </summary>
    public static RoomState ToWire(RoomSnapshot room) => new(
        room.Name,
        room.MaxPlayers,
        room.Open,
        room.Visible,
        ToWire(room.Properties),
        [.. room.LobbyKeys],
        [.. room.Players.Select(p => new PlayerState(p.Actor, p.Name, p.Held ? true : null))],
        room.Master);

    public static LobbyEntry ToWire(RoomLobbyEntry entry) =>
        new(entry.Name, entry.PlayerCount, entry.MaxPlayers, entry.Open, ToWire(entry.LobbyProperties));
}
