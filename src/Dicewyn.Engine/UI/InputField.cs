using System.Text;

namespace Dicewyn.Engine.UI;

/// <summary>
/// A one-line text input. Clicking it (or Tab) gives it the keyboard; typed and pasted characters
/// pass <see cref="characterValidation"/> and <see cref="characterLimit"/> and replace the selected
/// text (Shift with the caret keys, Ctrl+A); Ctrl+C, Ctrl+X and Ctrl+V copy, cut and paste. Enter
/// ends the edit and submits (<see cref="onSubmit"/>), Tab moves on to the next widget, and Escape
/// or a click elsewhere ends the edit (<see cref="onEndEdit"/>). A password input shows
/// <see cref="asteriskChar"/> for each character and is never copied to the clipboard.
/// </summary>
public sealed class InputField : Selectable
{
    private string content = string.Empty;
    private int caret;
    private int anchor;

    /// <summary>Runs with the text after every change.</summary>
    public EngineEvent<string> onValueChanged { get; private set; } = new();

    /// <summary>Runs with the text when an edit ends.</summary>
    public EngineEvent<string> onEndEdit { get; private set; } = new();

    /// <summary>Runs with the text when Enter ends the edit.</summary>
    public EngineEvent<string> onSubmit { get; private set; } = new();

    /// <summary>The label that shows the text (masked for passwords).</summary>
    public Text? textComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>Which characters are accepted from the keyboard and the clipboard.</summary>
    public CharacterValidation characterValidation { get; set; } = CharacterValidation.None;

    /// <summary>Maximum number of characters; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    /// <summary>Plain or masked.</summary>
    public InputType inputType { get; set; } = InputType.Standard;

    /// <summary>The mask character of a password input.</summary>
    public char asteriskChar { get; set; } = '*';

    /// <summary>True while the field has the keyboard.</summary>
    public bool isFocused { get; internal set; }

    /// <summary>The caret's index in the text.</summary>
    public int caretPosition
    {
        get => caret;
        set => MoveCaret(value, extendSelection: false);
    }

    /// <summary>Start of the selected text (equal to <see cref="selectionEnd"/> when nothing is selected).</summary>
    public int selectionStart => Math.Min(anchor, caret);

    /// <summary>End of the selected text.</summary>
    public int selectionEnd => Math.Max(anchor, caret);

    /// <summary>True when some text is selected.</summary>
    public bool hasSelection => anchor != caret;

    /// <summary>The selected text.</summary>
    public string selectedText => content[selectionStart..selectionEnd];

    /// <summary>Puts the caret at an index; with <paramref name="extendSelection"/> the selection grows or shrinks to it.</summary>
    public void MoveCaret(int index, bool extendSelection)
    {
        caret = Math.Clamp(index, 0, content.Length);
        if (!extendSelection)
        {
            anchor = caret;
        }
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = content.Length;
    }

    /// <summary>The text; setting it cuts it to the limit and notifies listeners.</summary>
    public string text
    {
        get => content;
        set => SetText(value, notify: true);
    }

    /// <summary>What the label shows: the text, or its mask for a password.</summary>
    public string displayText => inputType == InputType.Password ? new string(asteriskChar, content.Length) : content;

    /// <summary>Sets the text without calling listeners.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard, with the caret at the end.</summary>
    public void ActivateInputField() => World.InputRouter.Focus(this);

    /// <summary>Takes the keyboard away, ending the edit.</summary>
    public void DeactivateInputField()
    {
        if (isFocused)
        {
            World.InputRouter.Focus(null);
        }
    }

    /// <summary>Types characters at the caret as the keyboard would; returns how many were accepted.</summary>
    public int Append(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var replaced = DeleteSelection(notify: false);
        var builder = new StringBuilder(content);
        var at = caret;
        var accepted = 0;
        foreach (var rune in input.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                continue;
            }
            var piece = rune.ToString();
            if (characterLimit > 0 && builder.Length + piece.Length > characterLimit)
            {
                break;
            }
            if (piece.Length != 1 ? characterValidation != CharacterValidation.None : !Accepts(builder, at, piece[0]))
            {
                continue;
            }
            builder.Insert(at, piece);
            at += piece.Length;
            accepted++;
        }
        if (accepted > 0)
        {
            content = builder.ToString();
            caret = at;
            anchor = at;
        }
        if (accepted > 0 || replaced)
        {
            Refresh();
            onValueChanged.Invoke(content);
        }
        return accepted;
    }

    /// <summary>Deletes the character before the caret.</summary>
    public void Backspace()
    {
        if (DeleteSelection(notify: true) || caret == 0)
        {
            return;
        }
        var width = caret >= 2 && char.IsSurrogatePair(content[caret - 2], content[caret - 1]) ? 2 : 1;
        content = content.Remove(caret - width, width);
        caret -= width;
        anchor = caret;
        Refresh();
        onValueChanged.Invoke(content);
    }

    /// <summary>Deletes the character after the caret.</summary>
    public void DeleteForward()
    {
        if (DeleteSelection(notify: true) || caret >= content.Length)
        {
            return;
        }
        var width = caret + 1 < content.Length && char.IsSurrogatePair(content[caret], content[caret + 1]) ? 2 : 1;
        content = content.Remove(caret, width);
        Refresh();
        onValueChanged.Invoke(content);
    }

    /// <summary>Inserts the clipboard's text at the caret, one line, through validation and limit.</summary>
    public void Paste()
    {
        var pasted = World.Services.Clipboard.GetText();
        if (!string.IsNullOrEmpty(pasted))
        {
            Append(pasted.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal));
        }
    }

    /// <summary>Copies the selected text (all of it when nothing is selected) to the clipboard, except from a password input.</summary>
    public void Copy()
    {
        if (inputType != InputType.Password)
        {
            World.Services.Clipboard.SetText(hasSelection ? selectedText : content);
        }
    }

    /// <summary>Copies the selected text and deletes it; a password input is only cleared of the selection.</summary>
    public void Cut()
    {
        if (!hasSelection)
        {
            return;
        }
        if (inputType != InputType.Password)
        {
            World.Services.Clipboard.SetText(selectedText);
        }
        DeleteSelection(notify: true);
    }

    /// <summary>Ends the edit as Enter does; true when a listener took the submission.</summary>
    public bool Submit()
    {
        DeactivateInputField();
        if (onSubmit.ListenerCount == 0)
        {
            return false;
        }
        onSubmit.Invoke(content);
        return true;
    }

    internal void EndEdit()
    {
        isFocused = false;
        Refresh();
        onEndEdit.Invoke(content);
    }

    internal void BeginEdit()
    {
        isFocused = true;
        caret = content.Length;
        anchor = caret;
        Refresh();
    }

    private bool DeleteSelection(bool notify)
    {
        if (!hasSelection)
        {
            return false;
        }
        var start = selectionStart;
        content = content.Remove(start, selectionEnd - start);
        caret = start;
        anchor = start;
        if (notify)
        {
            Refresh();
            onValueChanged.Invoke(content);
        }
        return true;
    }

    internal override void OnCloned()
    {
        base.OnCloned();
        onValueChanged = new EngineEvent<string>();
        onEndEdit = new EngineEvent<string>();
        onSubmit = new EngineEvent<string>();
        isFocused = false;
    }

    internal override void Click()
    {
        if (IsClickable)
        {
            ActivateInputField();
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => Refresh();

    /// <inheritdoc />
    protected override void OnDisable() => DeactivateInputField();

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }
        if (string.Equals(value, content, StringComparison.Ordinal))
        {
            return;
        }
        content = value;
        caret = Math.Min(caret, content.Length);
        if (isFocused)
        {
            caret = content.Length;
        }
        anchor = caret;
        Refresh();
        if (notify)
        {
            onValueChanged.Invoke(content);
        }
    }

    private void Refresh()
    {
        if (textComponent is not null && !textComponent.IsDestroyed)
        {
            textComponent.text = displayText;
        }
        if (placeholder is not null && !placeholder.IsDestroyed)
        {
            placeholder.enabled = content.Length == 0;
        }
    }

    private bool Accepts(StringBuilder current, int at, char c)
    {
        switch (characterValidation)
        {
            case CharacterValidation.Integer:
                if (c == '-')
                {
                    return at == 0 && (current.Length == 0 || current[0] != '-');
                }
                return c is >= '0' and <= '9' && !(at == 0 && current.Length > 0 && current[0] == '-');
            case CharacterValidation.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c);
            case CharacterValidation.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c) || "!#$%&'*+-/=?^_`{|}~".Contains(c, StringComparison.Ordinal))
                {
                    return true;
                }
                if (c == '@')
                {
                    return current.ToString().IndexOf('@', StringComparison.Ordinal) < 0;
                }
                if (c == '.')
                {
                    var before = at > 0 ? current[at - 1] : '\0';
                    var after = at < current.Length ? current[at] : '\0';
                    return before != '.' && after != '.';
                }
                return false;
            default:
                return true;
        }
    }
}
