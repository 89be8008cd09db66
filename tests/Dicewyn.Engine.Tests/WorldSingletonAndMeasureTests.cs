/*
 * Covers two things: singletons kept per world, reached directly or through a slot that follows
 * the entered world, and the text width reported by the fixed-width measurer.
 */
using System.Globalization;
using Dicewyn.Engine.Input;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class WorldSingletonAndMeasureTests
{
    private sealed class Shared
    {
        public int Value { get; set; }
    }

    private sealed class Other
    {
    }

    [Fact]
    public void Each_world_keeps_its_own_singletons_and_forgets_them_on_null()
    {
        var first = new World();
        var second = new World();
        first.GetSingleton<Shared>().Value = 1;
        second.GetSingleton<Shared>().Value = 2;
        Assert.Equal(1, first.GetSingleton<Shared>().Value);
        Assert.Equal(2, second.GetSingleton<Shared>().Value);
        Assert.NotNull(first.GetSingleton<Other>());

        first.SetSingleton<Shared>(null);
        // The old object held 1, so reading 0 shows that a new one was made after the null.
        Assert.Equal(0, first.GetSingleton<Shared>().Value);
        var replacement = new Shared { Value = 7 };
        second.SetSingleton(replacement);
        Assert.Same(replacement, second.GetSingleton<Shared>());
    }

    [Fact]
    public void A_singleton_slot_reads_the_current_worlds_object()
    {
        // Created outside both scopes and used in each, so the world entered at the time of
        // reading decides which object it yields.
        var slot = new WorldSingleton<Shared>();
        var first = new World();
        var second = new World();
        Shared made;
        using (first.Enter())
        {
            // Made on first use through the slot, then the same object either way.
            made = slot.Value;
            Assert.Same(made, first.GetSingleton<Shared>());
        }
        var replacement = new Shared { Value = 7 };
        second.SetSingleton(replacement);
        using (second.Enter())
        {
            Assert.Same(replacement, slot.Value);
        }
        first.SetSingleton<Shared>(null);
        using (first.Enter())
        {
            // A slot that kept its first object would still return the forgotten one here.
            Assert.NotSame(made, slot.Value);
        }
    }

    [Theory]
    [InlineData("Your turn")]
    [InlineData("")]
    [InlineData("a\r\nb\n\rc\r")]
    [InlineData("Zoë's turn")]
    [InlineData("e\u0301 combined")]
    [InlineData("🎲🎲 dice")]
    public void The_headless_width_counts_text_elements(string text)
    {
        var size = FixedWidthTextMeasurer.Instance.Measure(text, 20);
        // "Your turn" has 9 text elements, so 9 * 20 * 0.55 = 99. An e with its combining accent
        // counts once, as does a \r\n pair.
        Assert.Equal(new StringInfo(text).LengthInTextElements * 20 * 0.55f, size.X, 3);
    }
}
