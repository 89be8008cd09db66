/*
 * Drives a headless host with keys, typed text and clicks, and checks which widget has the focus,
 * what a text field holds and which buttons were pressed. Each test creates the host first and
 * then builds its own canvas in it. The Field and Button helpers put widgets at known coordinates,
 * because the order in which keys visit them follows from their places on the canvas, not from the
 * order of creation. Buttons built in one test add their names to one list, so a single comparison
 * checks both which were pressed and in what order.
 */
using System.Numerics;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Input;
using Dicewyn.Engine.UI;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class KeyboardTests
{
    /// <summary>
    /// The anchor is the middle of the parent's top edge and y grows downwards, so a field with a
    /// larger y comes later in reading order.
    /// </summary>
    private static InputField Field(GameObject parent, string name, float y)
    {
        var go = parent.AddChild(name);
        go.transform.Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(300f, 50f));
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.textComponent = go.AddChild("Text").AddComponent<Text>();
        return field;
    }

    /// <summary>
    /// MakeButton is handed the centre, so half of the 100 by 50 size is added: a button with its
    /// top left at (100, 100) has its centre at (150, 125).
    /// </summary>
    private static Button Button(GameObject parent, string name, Vector2 topLeft, List<string> clicks) =>
        InputTests.MakeButton(parent, name, topLeft + new Vector2(50f, 25f), new Vector2(100f, 50f), clicks);

    [Fact]
    public void Tab_and_the_arrows_walk_the_widgets_in_reading_order_and_Enter_or_Space_presses_one()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var right = Button(canvas, "TopRight", new Vector2(600f, 100f), clicks);
        // TopLeft lies 4 units lower than TopRight and still comes first, so a small difference in
        // height must count as the same row.
        var left = Button(canvas, "TopLeft", new Vector2(100f, 104f), clicks);
        var below = Button(canvas, "Below", new Vector2(100f, 300f), clicks);
        var off = Button(canvas, "Off", new Vector2(100f, 200f), clicks);
        // Off stands between the top row and Below, so it would be visited on the way down if
        // widgets that are not interactable were not skipped.
        off.interactable = false;

        host.Key("Tab");
        Assert.True(left.isSelected);
        Assert.Equal(SelectionState.Highlighted, left.currentState);
        host.Key("Right");
        Assert.True(right.isSelected);
        host.Key("Down");
        Assert.True(below.isSelected);
        // Below is the last in order, so Tab wraps round to the first widget, and Shift+Tab wraps
        // back from there.
        host.Key("Tab");
        Assert.True(left.isSelected);
        host.Client.Key("Tab", shift: true);
        Assert.True(below.isSelected);
        host.Key("Enter");
        // Up steps back in reading order: from Below it reaches TopRight, although TopLeft stands
        // straight above. Space then presses TopRight, the second name in the list.
        host.Key("Up");
        host.Key("Space");
        Assert.Equal(["Below", "TopRight"], clicks);
    }

    [Fact]
    public void In_a_dialog_the_keys_stay_inside_it_Enter_submits_and_Escape_cancels()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var backs = 0;
        // Counts the Escape presses that no dialog took for itself.
        Input.Input.back += () => backs++;
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        Button(canvas, "Behind", new Vector2(100f, 100f), clicks);
        var dialog = canvas.AddChild("Dialog");
        dialog.transform.Stretch();
        var modal = dialog.AddComponent<ModalDialog>();
        modal.submitButton = Button(dialog, "Ok", new Vector2(300f, 400f), clicks);
        modal.cancelButton = Button(dialog, "Cancel", new Vector2(500f, 400f), clicks);
        // Created last but placed above both buttons, so the first Tab lands here.
        var name = Field(dialog, "Name", 200f);

        host.Key("Tab");
        Assert.True(name.isFocused);
        host.Type("Canvas/Dialog/Name", "Ann");
        // Enter in the field presses the dialog's submit button, which puts Ok in the list.
        host.Key("Enter");
        host.Key("Tab");
        host.Key("Tab");
        host.Key("Tab");
        // The Tabs before this press nothing. Escape presses the cancel button wherever they left
        // the focus, and the back event stays silent because the dialog used the key.
        host.Key("Escape");
        Assert.Equal(["Ok", "Cancel"], clicks);
        Assert.Equal(0, backs);

        // With no cancel button to press, Escape switches the dialog object off instead. The
        // Escape after that finds no open dialog and raises back, once.
        modal.cancelButton = null;
        host.Key("Escape");
        Assert.False(dialog.activeSelf);
        host.Key("Escape");
        Assert.Equal(1, backs);
    }

    [Fact]
    public void Tab_moves_from_field_to_field_and_Enter_submits_the_field()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var first = Field(canvas, "First", 100f);
        var second = Field(canvas, "Second", 200f);
        string? submitted = null;
        second.onSubmit.AddListener(t => submitted = t);

        // Typing leaves First focused; from no focus at all, Tab would have gone to First and not
        // to Second.
        host.Type("Canvas/First", "one");
        host.Key("Tab");
        Assert.False(first.isFocused);
        Assert.True(second.isFocused);
        host.Type("Canvas/Second", "two");
        host.Key("Enter");
        Assert.Equal("two", submitted);
        Assert.False(second.isFocused);
        host.Client.Key("Tab", shift: true);
        Assert.True(first.isFocused);
    }

    [Fact]
    public void Selection_Ctrl_A_copy_cut_and_paste_edit_like_a_desktop_text_box()
    {
        using var host = new HeadlessHost();
        // The headless world keeps its clipboard in memory, so copied text can be read here
        // directly.
        var clipboard = (MemoryClipboard)host.World.Services.Clipboard;
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var field = Field(canvas, "Field", 100f);

        host.Type("Canvas/Field", "hello world");
        // The caret stands after the last of 11 characters, so two steps to the left select
        // positions 9 to 11, "ld".
        host.Client.Key("Left", shift: true);
        host.Client.Key("Left", shift: true);
        Assert.Equal("ld", field.selectedText);
        host.Client.Key("C", control: true);
        Assert.Equal("ld", clipboard.Text);
        // Typing into a field that already has the focus must keep its selection, as the new
        // letters replace it instead of being added at the end.
        host.Type("Canvas/Field", "LD");
        Assert.Equal("hello worLD", field.text);

        host.Client.Key("A", control: true);
        Assert.Equal("hello worLD", field.selectedText);
        host.Client.Key("X", control: true);
        Assert.Equal("", field.text);
        Assert.Equal("hello worLD", clipboard.Text);
        // The first paste leaves the caret behind the pasted text with nothing selected, so the
        // second one adds to it and does not replace it.
        host.Client.Key("V", control: true);
        host.Client.Key("V", control: true);
        Assert.Equal("hello worLDhello worLD", field.text);

        // Home puts the caret at the start and Shift+End stretches the selection over the whole
        // text, so one Backspace empties the field.
        host.Client.Key("Home");
        host.Client.Key("End", shift: true);
        host.Key("Backspace");
        Assert.Equal("", field.text);
        Assert.False(field.hasSelection);
    }

    [Fact]
    public void The_focused_widget_is_drawn_with_a_frame_and_a_selection_behind_its_text()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        var field = Field(canvas, "Field", 100f);
        var list = new Drawing.DrawList();
        host.World.BuildDrawList(list);
        // Counted before the field has the focus, so whatever is added later comes from the focus
        // and the selection.
        var plain = list.Commands.Count(c => c.Kind == Drawing.DrawCommandKind.Sprite);

        host.Type("Canvas/Field", "abc");
        host.Client.Key("A", control: true);
        // The same list is filled again, so the counts compare only if a build replaces the
        // earlier commands and does not add to them.
        host.World.BuildDrawList(list);
        // Four edges of the frame and one selection band.
        Assert.Equal(plain + 5, list.Commands.Count(c => c.Kind == Drawing.DrawCommandKind.Sprite));
        Assert.True(field.hasSelection);
    }

    [Fact]
    public void A_closing_window_takes_no_clicks_and_no_focus_so_the_next_click_reaches_what_is_below()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        Button(canvas, "Below", new Vector2(100f, 100f), clicks);
        var closing = canvas.AddChild("Closing");
        closing.transform.Stretch();
        closing.AddComponent<Image>();
        // Same place as Below but inside the later sibling, so it lies on top and takes the first
        // click.
        Button(closing, "Over", new Vector2(100f, 100f), clicks);

        host.Client.ClickAt(new Vector2(150f, 125f));
        // Set on the window, it covers the window's children too: the second click at the same
        // point passes both the image and Over.
        closing.AddComponent<IgnoreInput>();
        host.Client.ClickAt(new Vector2(150f, 125f));
        // Below is the only widget left to step to, so the Tabs end on it and Enter gives the
        // second Below in the list.
        host.Key("Tab");
        host.Key("Tab");
        host.Key("Enter");

        Assert.Equal(["Over", "Below", "Below"], clicks);
    }
}
