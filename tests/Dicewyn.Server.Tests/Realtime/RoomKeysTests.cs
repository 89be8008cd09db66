/*
 * Checks the strings under which rooms are stored and matched: a room key must split back into its
 * version and name, and a match key must tell apart version, player limit, and the type and value
 * of each property. MatchKeysOf lists the keys a room is offered under, and Match builds the
 * single key a search would ask for.
 */
using System.Collections.Immutable;
using Dicewyn.Server.Abstractions.Rooms;
using Xunit;

namespace Dicewyn.Server.Tests.Realtime;

public sealed class RoomKeysTests
{
    private static ImmutableDictionary<string, RoomValueRecord> Props(params (string Key, RoomValueRecord Value)[] pairs) =>
        pairs.ToImmutableDictionary(p => p.Key, p => p.Value, StringComparer.Ordinal);

    /// <summary>
    /// Each row gives two pairs that a careless join would merge: "1.4" + "ab" and "1.4a" + "b"
    /// both read "1.4ab", and with a colon between, "1" and "4:x" collide with "1:4" and "x" as
    /// "1:4:x".
    /// </summary>
    [Theory]
    [InlineData("1.4", "ab", "1.4a", "b")]
    [InlineData("1", "4:x", "1:4", "x")]
    [InlineData("", "12", "1", "2")]
    public void Version_and_name_never_run_together(string versionA, string nameA, string versionB, string nameB)
    {
        Assert.NotEqual(RoomKeys.Room(versionA, nameA), RoomKeys.Room(versionB, nameB));
        Assert.Equal(nameA, RoomKeys.NameOfRoomKey(RoomKeys.Room(versionA, nameA)));
        Assert.Equal(versionB, RoomKeys.VersionOfKey(RoomKeys.Room(versionB, nameB)));
    }

    [Fact]
    public void A_text_and_an_integer_of_the_same_digits_are_different_match_keys()
    {
        Assert.NotEqual(
            RoomKeys.Match("1.4", 0, Props(("pc", RoomValueRecord.Of("500")))),
            RoomKeys.Match("1.4", 0, Props(("pc", RoomValueRecord.Of(500)))));
    }

    [Fact]
    public void A_room_is_found_under_every_subset_of_its_listed_valued_properties_with_its_limit_and_with_any()
    {
        var properties = Props(("m", RoomValueRecord.Of("ClassicTwoPlayer500")), ("bt", RoomValueRecord.Of("1;2")), ("fp", RoomValueRecord.Of(1)));
        var keys = RoomKeys.MatchKeysOf("1.4", 2, properties, ["m", "v"]);

        // "v" has no value and "bt" is not listed: only {} and {m}, each with limit 2 and 0.
        Assert.Equal(4, keys.Length);
        Assert.Contains(RoomKeys.Match("1.4", 0, Props(("m", RoomValueRecord.Of("ClassicTwoPlayer500")))), keys);
        Assert.Contains(RoomKeys.Match("1.4", 2, Props(("m", RoomValueRecord.Of("ClassicTwoPlayer500")))), keys);
        Assert.Contains(RoomKeys.Match("1.4", 0, Props()), keys);
        // A search for limit 4 must miss a room of 2, and one from version 1.5 must miss a room of
        // 1.4.
        Assert.DoesNotContain(RoomKeys.Match("1.4", 4, Props(("m", RoomValueRecord.Of("ClassicTwoPlayer500")))), keys);
        Assert.DoesNotContain(RoomKeys.Match("1.5", 0, Props(("m", RoomValueRecord.Of("ClassicTwoPlayer500")))), keys);
    }
}
