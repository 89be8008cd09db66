/*
 * Checks what the world puts into a DrawList: the order and scale of the commands, the view offset
 * of a shake, and the clipping of a scroll list. Each test builds a small scene in a HeadlessHost,
 * calls BuildDrawList and reads the commands back, so no window is needed. The objects join the
 * host's world without being passed to it, so the host is created first.
 */
using System.Numerics;
using Dicewyn.Engine.Device;
using Dicewyn.Engine.Drawing;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.UI;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class DrawListTests
{
    [Theory]
    [InlineData(1280f, 720f)]
    [InlineData(1920f, 1080f)]
    public void TheDrawListIsInPainterOrderWithDialogsOnTopAndScalesWithTheWindow(float width, float height)
    {
        using var host = new HeadlessHost(new WorldOptions { PixelSize = new Vector2(width, height) });
        // Top and the dialog are created before the board, so creation order alone would give the
        // wrong result. The sorting order has to lift Top above the board, and the dialog has to
        // come last.
        var top = new GameObject("Top");
        top.AddComponent<Canvas>().sortingOrder = 5;
        top.AddComponent<Image>().sprite = "top";
        var dialog = new GameObject("Dialog");
        dialog.AddComponent<ModalDialog>();
        dialog.AddComponent<Image>().sprite = "dialog";
        var board = new GameObject("Board");
        board.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 600f));
        board.AddComponent<Image>().sprite = "board:2";
        var clock = board.AddChild("Clock").AddComponent<Image>();
        clock.type = ImageType.Filled;
        clock.fillAmount = 0.25f;
        clock.sprite = "timer";
        board.AddChild("Name").AddComponent<Text>().text = "Guest857643";
        Handheld.Vibrate();

        var list = new DrawList();
        host.World.BuildDrawList(list);

        // Texts are mapped to null, so the third entry is the name on the board. The fifth is a
        // further entry without a sprite, between Top and the dialog's own image.
        Assert.Equal(
            ["board:2", "timer", null, "top", null, "dialog"],
            list.Commands.Select(c => c.Kind == DrawCommandKind.Text ? null : c.Sprite));
        Assert.Equal("Guest857643", list.Commands[2].Text);
        Assert.Equal(0.25f, list.Commands[1].FillAmount);
        // Sizes are laid out for a height of 720. At 1920 by 1080 the scale is 1.5, so the 600
        // wide board becomes 900 pixels wide, centred at 960.
        var scale = height / 720f;
        var boardRect = list.Commands[0].Destination;
        Assert.Equal(width / 2f, boardRect.x, 2);
        Assert.Equal(600f * scale, boardRect.width, 2);
        // The vibration started above already moves the view in the first list built after it.
        Assert.NotEqual(Vector2.Zero, list.ViewOffset);
    }

    [Fact]
    public void TheShakeMovesTheViewByWholePixelsAndEndsUnmoved()
    {
        // Whole pixels let the window copy the layers that stay put at the offset instead of painting them.
        using var host = new HeadlessHost();
        new GameObject("Board").AddComponent<Image>().sprite = "board:2";
        Handheld.Vibrate();
        var list = new DrawList();
        var offsets = new List<Vector2>();
        // The list is built before each step, so the last of the 30 offsets is taken after 29
        // steps, about 0.48 seconds in. The shake must be over by then.
        for (var i = 0; i < 30; i++)
        {
            host.World.BuildDrawList(list);
            offsets.Add(list.ViewOffset);
            host.RunFor(1 / 60.0);
        }

        Assert.All(offsets, o => Assert.True(o.X == MathF.Round(o.X) && o.Y == MathF.Round(o.Y), $"{o} is not whole pixels"));
        // An offset stuck at zero would pass the whole-pixel check too, so this demands more than
        // five different positions.
        Assert.True(offsets.Distinct().Count() > 5, string.Join(" ", offsets));
        Assert.Equal(Vector2.Zero, offsets[^1]);
    }

    [Fact]
    public void AScrollListLaysOutCopiesOfItsTemplateAndClipsThem()
    {
        using var host = new HeadlessHost();
        var listObject = new GameObject("Friends");
        listObject.transform.Place(Vector2.Zero, Vector2.Zero, new Vector2(300f, 200f));
        var template = listObject.AddChild("Entry");
        template.transform.sizeDelta = new Vector2(0f, 80f);
        template.AddChild("FriendName").AddComponent<Text>();
        template.AddComponent<Image>();
        var scroll = listObject.AddComponent<ScrollList>();
        scroll.template = template;
        scroll.spacing = 10f;
        scroll.padding = 0f;
        for (var i = 0; i < 4; i++)
        {
            // AddItem returns the new copy, so the text is set on that copy's own FriendName child
            // and not on the template's.
            scroll.AddItem().Find("FriendName")!.GetComponent<Text>()!.text = "Friend " + i;
        }

        Assert.Equal(4, scroll.Items().Count);
        // The second item starts one entry height plus one spacing down: 80 + 10 = 90, with no
        // padding added.
        Assert.Equal(90f, scroll.Items()[1].transform.anchoredPosition.Y);
        scroll.Scroll(-100f);
        // A negative amount scrolls towards the end, and the offset stops where the last 200 units
        // of content fill the view.
        Assert.Equal(scroll.contentHeight - 200f, scroll.scrollOffset, 3);

        var list = new DrawList();
        host.World.BuildDrawList(list);
        Assert.All(list.Commands, c => Assert.True(c.HasClip));
        // Four texts for four items: the template itself is not drawn, or there would be a fifth.
        Assert.Equal(4, list.Commands.Count(c => c.Kind == DrawCommandKind.Text));
    }
}
