/*
 * Checks the semicolon-separated texts that events carry, both by reading back what the builders
 * write and by feeding in malformed input. Malformed text must give null or false, not an
 * exception.
 */
using Dicewyn.Game.Core.Events;
using Xunit;

namespace Dicewyn.Game.Tests.Events;

public class EventTextTests
{
    [Fact]
    public void What_is_built_reads_back()
    {
        Assert.Equal("6;2", EventText.Roll(6, 2));
        Assert.Equal([3, 1, 6], EventText.Numbers(EventText.Move(3, 1, 6), 3)!);
        // The name holds a separator itself, and the sender must still come back whole.
        Assert.Equal("me", EventText.FriendSender(EventText.Friend("me", "Ann;Lee", "you")));
        // The phrase contains a semicolon too, so only the last one may divide it from the sender:
        // "hi; there" and "zed".
        Assert.True(EventText.TryChat(EventText.Chat("hi; there", "zed"), out var body, out var sender));
        Assert.Equal(("hi; there", "zed"), (body, sender));
    }

    // Content, fields wanted, whether it reads as that many numbers
    [Theory]
    [InlineData("3;1", 2, true)]
    [InlineData("-1;1", 2, true)]
    [InlineData(" 3;1", 2, false)]   // no padding: every client must read the same bytes the same way
    [InlineData("3;1;", 2, false)]
    [InlineData("3", 2, false)]
    [InlineData("3;x", 2, false)]
    [InlineData("", 1, false)]
    [InlineData(null, 1, false)]
    public void Numbers_are_plain_invariant_integers_exactly_as_many_as_asked(string? text, int count, bool reads)
    {
        // Both too few and too many fields give null; "3;1;" fails for two numbers because of its
        // trailing separator.
        Assert.Equal(reads, EventText.Numbers(text, count) is not null);
    }

    [Theory]
    [InlineData(";zed")]
    [InlineData("no separator")]
    [InlineData(null)]
    public void A_chat_needs_a_phrase_before_its_sender(string? text)
    {
        Assert.False(EventText.TryChat(text, out _, out _));
    }
}
