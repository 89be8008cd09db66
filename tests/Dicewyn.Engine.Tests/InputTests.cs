/*
 * Checks how clicks, typed text and keys find their way to widgets. Client.ClickAt sends a pointer
 * click at a position and hits whatever lies there, while host.Click addresses a button by its
 * path and throws with a reason if it cannot be clicked. Host.Type and host.Key drive the focused
 * text field. MakeButton and MakeField build the widgets under a canvas, and listeners collect
 * what happened in plain lists and counters for the final comparison.
 */
using System.Numerics;
using Dicewyn.Engine.Hosting;
using Dicewyn.Engine.Input;
using Dicewyn.Engine.UI;
using Xunit;

namespace Dicewyn.Engine.Tests;

public sealed class InputTests
{
    /// <summary>
    /// Builds a button around a centre point and adds its name to clicks whenever it is pressed, so
    /// that the list shows both which buttons were hit and in what order.
    /// </summary>
    internal static Button MakeButton(GameObject parent, string name, Vector2 center, Vector2 size, List<string> clicks)
    {
        var go = parent.AddChild(name);
        // Place gets the corner and not the centre, which fits the zero pivot set next. A centre
        // of (200, 200) with a size of (200, 100) gives the corner (100, 150).
        go.transform.Place(Vector2.Zero, center - size / 2f, size);
        go.transform.pivot = Vector2.Zero;
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void APointerClickReachesTheTopmostClickableWidgetThroughLabels()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        MakeButton(canvas, "Below", new Vector2(200f, 200f), new Vector2(200f, 100f), clicks);
        // Above covers x from 200 to 300 and Below from 100 to 300, so both lie under x = 260 and
        // only Below under x = 120.
        var above = MakeButton(canvas, "Above", new Vector2(250f, 200f), new Vector2(100f, 100f), clicks);
        var label = above.gameObject.AddChild("Label");
        // The label covers the whole button, so a click there meets the text first and has to be
        // passed on to the button.
        label.transform.Stretch();
        label.AddComponent<Text>().text = "Play";

        host.Client.ClickAt(new Vector2(260f, 200f));
        host.Client.ClickAt(new Vector2(120f, 200f));
        above.interactable = false;
        host.Client.ClickAt(new Vector2(260f, 200f));
        // No widget lies here, so the click must leave the list unchanged.
        host.Client.ClickAt(new Vector2(900f, 600f));

        // A disabled button on top swallows the click instead of passing it to what lies below.
        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void AnOpenDialogTakesEveryClickAndHeadlessClicksSayWhyTheyFail()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = new GameObject("Canvas");
        canvas.transform.Stretch();
        MakeButton(canvas, "PlayButton", new Vector2(640f, 360f), new Vector2(200f, 80f), clicks);
        var hidden = MakeButton(canvas, "Hidden", new Vector2(100f, 100f), new Vector2(50f, 50f), clicks);
        hidden.gameObject.SetActive(false);
        var off = MakeButton(canvas, "Off", new Vector2(100f, 300f), new Vector2(50f, 50f), clicks);
        off.interactable = false;
        canvas.AddChild("Plain");
        var dialog = canvas.AddChild("Dialog");
        dialog.transform.Stretch();
        dialog.AddComponent<ModalDialog>();
        MakeButton(dialog, "Ok", new Vector2(640f, 500f), new Vector2(120f, 60f), clicks);
        // The dialog starts closed, so the first click on PlayButton goes through and the error
        // checks are not hidden behind the dialog's own message.
        dialog.SetActive(false);

        host.Click("Canvas/PlayButton");
        // Each failing click names its own cause: inactive, missing, not interactable or without a
        // button. A test script can thus tell a wrong path from a wrong state.
        Assert.Contains("is inactive", Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Hidden")).Message, StringComparison.Ordinal);
        Assert.Contains("No object", Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Nope")).Message, StringComparison.Ordinal);
        Assert.Contains("not interactable", Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Off")).Message, StringComparison.Ordinal);
        Assert.Contains("no button", Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/Plain")).Message, StringComparison.Ordinal);

        dialog.SetActive(true);
        Assert.Contains("dialog", Assert.Throws<InvalidOperationException>(() => host.Click("Canvas/PlayButton")).Message, StringComparison.Ordinal);
        // The pointer click at PlayButton's centre is swallowed without an exception, unlike the
        // click by path above.
        host.Client.ClickAt(new Vector2(640f, 360f));
        host.Click("Canvas/Dialog/Ok");
        dialog.SetActive(false);
        // The same point works again once the dialog is closed, which makes PlayButton the third
        // entry.
        host.Client.ClickAt(new Vector2(640f, 360f));

        Assert.Equal(["PlayButton", "Ok", "PlayButton"], clicks);
    }

    /// <summary>
    /// Builds Canvas/Field, the path that the tests type into. A limit of 0 means no limit. The
    /// separate text component shows what the field displays, which for a password differs from its
    /// text.
    /// </summary>
    private static InputField MakeField(CharacterValidation validation, int limit, InputType type = InputType.Standard)
    {
        var canvas = new GameObject("Canvas");
        var go = canvas.AddChild("Field");
        go.AddComponent<Image>();
        var field = go.AddComponent<InputField>();
        field.characterValidation = validation;
        field.characterLimit = limit;
        field.inputType = type;
        field.textComponent = go.AddChild("Text").AddComponent<Text>();
        return field;
    }

    /// <summary>
    /// In the integer case "-12a3-4" the leading minus stays while the letter and the later minus
    /// are dropped, giving "-1234". The e-mail case drops the second of two dots in a row and the
    /// trailing space.
    /// </summary>
    [Theory]
    [InlineData(CharacterValidation.None, 0, "Héllo wörld ☺", "Héllo wörld ☺")]
    [InlineData(CharacterValidation.None, 5, "abcdefgh", "abcde")]
    [InlineData(CharacterValidation.Integer, 0, "-12a3-4", "-1234")]
    [InlineData(CharacterValidation.Integer, 8, "1234567890", "12345678")]
    [InlineData(CharacterValidation.Alphanumeric, 0, "ab_c-D 9é!", "abcD9")]
    [InlineData(CharacterValidation.EmailAddress, 0, "jo..e@@x.org ", "jo.e@x.org")]
    public void TypedTextPassesValidationAndTheLimit(CharacterValidation validation, int limit, string typed, string expected)
    {
        using var host = new HeadlessHost();
        var field = MakeField(validation, limit);
        var changes = 0;
        field.onValueChanged.AddListener(_ => changes++);
        host.Type("Canvas/Field", typed);
        Assert.Equal(expected, field.text);
        Assert.True(field.isFocused);
        // The caret ends behind the accepted text, so rejected characters must not move it.
        Assert.Equal(expected.Length, field.caretPosition);
        // Leaves open whether the event comes once per character or once for the whole text.
        Assert.True(changes > 0);
    }

    [Fact]
    public void PasswordsAreMaskedPastedThroughTheRulesAndNeverCopied()
    {
        using var host = new HeadlessHost();
        var clipboard = (MemoryClipboard)host.World.Services.Clipboard;
        var field = MakeField(CharacterValidation.None, 8, InputType.Password);
        string? ended = null;
        field.onEndEdit.AddListener(t => ended = t);

        host.Type("Canvas/Field", "se");
        // Pasting drops the line break and stops at the limit of 8: "se" becomes "secret-l", and
        // the Backspace below leaves "secret-".
        clipboard.Text = "cr\net-longer";
        host.Client.Input.Control = true;
        host.Key("V");
        // Copying must leave the clipboard as it was, which is why the final check expects the
        // pasted text there.
        host.Key("C");
        // Control is released so that Backspace and Enter arrive as plain keys.
        host.Client.Input.Control = false;
        host.Key("Backspace");
        // Enter ends the editing: it raises onEndEdit with the real text, not the masked one, and
        // takes the focus away.
        host.Key("Enter");

        Assert.Equal("secret-", field.text);
        Assert.Equal("*******", field.textComponent!.text);
        Assert.Equal("cr\net-longer", clipboard.Text);
        Assert.Equal("secret-", ended);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void EscapeIsTheBackSignalUnlessATextInputHasTheKeyboard()
    {
        using var host = new HeadlessHost();
        var backs = 0;
        // The full name is needed because a plain Input would mean the namespace
        // Dicewyn.Engine.Input here, not the class in it.
        Dicewyn.Engine.Input.Input.back += () => backs++;
        var field = MakeField(CharacterValidation.None, 0);
        host.Type("Canvas/Field", "x");
        // Typing gave the field the focus, so the first Escape is used up by leaving the field.
        // Only the second one, with nothing focused, counts as back.
        host.Key("Escape");
        Assert.False(field.isFocused);
        Assert.Equal(0, backs);
        host.Key("Escape");
        Assert.Equal(1, backs);
        Assert.Throws<ArgumentException>(() => host.Key("NoSuchKey"));
    }

    [Fact]
    public void TogglesInAGroupKeepOneOn()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var group = canvas.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        foreach (var name in new[] { "Two", "Four" })
        {
            var toggle = canvas.AddChild(name).AddComponent<Toggle>();
            // Both toggles share one group, which links them: switching one on switches the other
            // off.
            toggle.group = group;
            toggles.Add(toggle);
        }
        var changes = new List<string>();
        toggles[0].onValueChanged.AddListener(on => changes.Add("Two:" + on));
        toggles[1].onValueChanged.AddListener(on => changes.Add("Four:" + on));

        host.Click("Canvas/Two");
        host.Click("Canvas/Four");
        // Clicking the toggle that is already on neither switches it off nor raises an event, so
        // the list ends with a single Four:True.
        host.Click("Canvas/Four");

        Assert.False(toggles[0].isOn);
        Assert.True(toggles[1].isOn);
        // The order matters too: the old toggle reports that it is off before the new one reports
        // that it is on.
        Assert.Equal(["Two:True", "Two:False", "Four:True"], changes);
    }
}
