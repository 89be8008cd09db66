using Dicewyn.Engine.Drawing;
using Dicewyn.Window;
using Xunit;

namespace Dicewyn.Tests.Window;

public sealed class RedrawGateTests
{
    [Fact]
    public void A_frame_is_drawn_only_when_something_it_shows_changed()
    {
        var gate = new RedrawGate();
        var list = new DrawList();
        list.Commands.Add(new DrawCommand { Sprite = "board:0", Caret = -1 });
        bool Draws(double now, int textures = 10, int fonts = 1, int width = 1280, bool forced = false) =>
            gate.NeedsDrawing(list, textures, fonts, 0, width, 720, now, forced);

        Assert.True(Draws(0.00));
        Assert.False(Draws(0.02));
        // A picture finished uploading, the font atlas grew, the window was resized, a screenshot waits.
        Assert.True(Draws(0.03, textures: 11));
        Assert.True(Draws(0.04, textures: 11, fonts: 2));
        Assert.True(Draws(0.05, textures: 11, fonts: 2, width: 1920));
        Assert.True(Draws(0.06, textures: 11, fonts: 2, width: 1920, forced: true));
        Assert.False(Draws(0.07, textures: 11, fonts: 2, width: 1920));
        // Something moved.
        list.Commands[0] = list.Commands[0] with { Rotation = 1f };
        Assert.True(Draws(0.08, textures: 11, fonts: 2, width: 1920));
        // However still, now and then.
        Assert.False(Draws(0.5, textures: 11, fonts: 2, width: 1920));
        Assert.True(Draws(0.6, textures: 11, fonts: 2, width: 1920));
        // A focused input's caret blinks twice a second.
        list.Commands.Add(new DrawCommand { Kind = DrawCommandKind.Text, Text = "name", Caret = 4 });
        Assert.True(Draws(0.7, textures: 11, fonts: 2, width: 1920));
        Assert.False(Draws(0.9, textures: 11, fonts: 2, width: 1920));
        Assert.True(Draws(1.0, textures: 11, fonts: 2, width: 1920));
        Assert.Equal((9L, 4L), gate.Counts);
    }

    [Fact]
    public void A_creeping_clock_ring_is_drawn_again_once_its_change_shows()
    {
        var gate = new RedrawGate();
        var list = new DrawList();
        list.Commands.Add(new DrawCommand { Sprite = "clock-ring", Filled = true, FillAmount = 1f, Caret = -1 });
        bool Draws(float fill, double now, float rotation = 0)
        {
            list.Commands[0] = list.Commands[0] with { FillAmount = fill, Rotation = rotation };
            return gate.NeedsDrawing(list, 1, 1, 0, 1280, 720, now, forced: false);
        }

        Assert.True(Draws(1f, 0.00));
        // A 20-second clock loses 1/1200 of its ring a frame: it is drawn again once a degree is gone.
        Assert.False(Draws(1f - (1f / 1200), 1 / 60.0));
        Assert.False(Draws(1f - (2f / 1200), 2 / 60.0));
        Assert.True(Draws(1f - (4f / 1200), 4 / 60.0));
        Assert.False(Draws(1f - (5f / 1200), 5 / 60.0));
        // Anything else about it changing is drawn at once.
        Assert.True(Draws(1f - (5f / 1200), 6 / 60.0, rotation: 3));
    }

    [Theory]
    // A yard's breath: its alpha shifts a little each frame and is drawn 20 times a second, not 60.
    [InlineData(0f, 0.0125f, 0f, false, 20)]
    // Something that moves, grows or fades fast is drawn in every frame.
    [InlineData(1.5f, 0f, 0f, false, 60)]
    [InlineData(0f, 0f, 0.5f, false, 60)]
    [InlineData(0f, 0.06f, 0f, false, 60)]
    // A 20-second turn clock's ring creeps: drawn once a degree is gone, every fourth frame.
    [InlineData(0f, 0f, 0f, true, 15)]
    public void A_slight_change_is_drawn_at_the_ambient_rate_and_motion_at_the_full_rate(
        float movePerFrame, float alphaPerFrame, float growPerFrame, bool creepingRing, int drawnInASecond)
    {
        var gate = new RedrawGate();
        var list = new DrawList();
        var drawn = 0;
        for (var frame = 0; frame < 60; frame++)
        {
            var alpha = 0.5f + (alphaPerFrame * frame);
            list.Commands.Clear();
            list.Commands.Add(new DrawCommand { Sprite = "board:0", Color = new Engine.Color(1, 1, 1), Caret = -1 });
            list.Commands.Add(new DrawCommand
            {
                Sprite = creepingRing ? "clock-ring" : "yard-glow",
                Destination = new Engine.Rect(100 + (movePerFrame * frame), 100, 270 + (growPerFrame * frame), 270),
                Color = new Engine.Color(1, 1, 0.5f, alpha),
                Filled = creepingRing,
                FillAmount = creepingRing ? 1f - (frame / 1200f) : 1f,
                Caret = -1,
            });
            if (gate.NeedsDrawing(list, 10, 1, 0, 1280, 720, frame / 60.0, forced: false))
            {
                drawn++;
            }
        }
        Assert.Equal(drawnInASecond, drawn);
    }
}
