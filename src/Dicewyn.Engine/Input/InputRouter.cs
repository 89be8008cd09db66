/*
 * Routes one frame of device state to the world's widgets. Process first drops a focus or
 * selection that no longer holds, then handles the pointer before the keys, so a press that ends
 * an edit also decides where the same frame's keys go. Open dialogs form a stack, and the topmost
 * enabled one confines hit tests, keyboard walks and the wheel to its own tree. Focused is the
 * input being edited and Selected the widget marked for the keyboard; giving Focus a field moves
 * both, while Select leaves Focused alone.
 */
using System.Numerics;
using Dicewyn.Engine.UI;

namespace Dicewyn.Engine.Input;

/// <summary>
/// Turns a frame's input state into widget events: hover and press states, clicks on the topmost
/// widget under the pointer (only inside the topmost open dialog when one is open), the keyboard
/// for the focused text input, Tab and the arrows moving the keyboard's focus between widgets
/// (Enter or Space presses the focused one), wheel scrolling, and Escape: it closes the topmost
/// dialog, and is the "back" signal when none is open (outside a dialog it first only ends an edit).
/// </summary>
internal sealed class InputRouter(World world)
{
    /// <summary>
    /// In opening order, the latest last. A destroyed or disabled dialog stays listed until
    /// CloseModal removes it; TopModal passes over it.
    /// </summary>
    private readonly List<ModalDialog> modals = [];
    private readonly List<ScrollList> scrollLists = [];
    /// <summary>
    /// A copy of the frame's keys, so KeyDown still answers after the host has emptied the state's
    /// own list. It lasts until the next Process.
    /// </summary>
    private readonly List<Key> keysDown = [];
    private readonly List<GameObject> roots = [];
    private readonly List<Selectable> navigation = [];
    private Selectable? hovered;
    /// <summary>
    /// The widget the button went down on, kept until release, because a click needs both ends on
    /// the same widget.
    /// </summary>
    private Selectable? pressed;
    private bool wasDown;

    public event Action? Back;

    /// <summary>
    /// In canvas units. It starts at (-1, -1), so a first reading of (0, 0) counts as a move and
    /// gets a hit test.
    /// </summary>
    public Vector2 PointerCanvas { get; private set; } = new(-1f, -1f);

    /// <summary>
    /// Follows the button only after its press or release has been handled, so a click handler run
    /// by the release still reads true.
    /// </summary>
    public bool PointerDown => wasDown;

    public InputField? Focused { get; private set; }

    /// <summary>The widget the keyboard's focus is on (Tab, arrows), or null.</summary>
    public Selectable? Selected { get; private set; }

    public ModalDialog? TopModal
    {
        get
        {
            // Searched anew on each read, so dialogs give way without any notice: with A and then
            // B open, disabling B makes A the topmost.
            for (var i = modals.Count - 1; i >= 0; i--)
            {
                if (!modals[i].IsDestroyed && modals[i].isActiveAndEnabled)
                {
                    return modals[i];
                }
            }
            return null;
        }
    }

    public IReadOnlyList<ModalDialog> OpenModals => modals;

    public bool KeyDown(Key key) => keysDown.Contains(key);

    public void OpenModal(ModalDialog dialog)
    {
        // Reopening moves a dialog to the top instead of listing it twice: opening A, B, A leaves
        // B, A. One CloseModal is then enough to remove it.
        modals.Remove(dialog);
        modals.Add(dialog);
    }

    public void CloseModal(ModalDialog dialog) => modals.Remove(dialog);

    public void AddScrollList(ScrollList list)
    {
        // One entry per list, since RemoveScrollList takes out only the first match.
        if (!scrollLists.Contains(list))
        {
            scrollLists.Add(list);
        }
    }

    public void RemoveScrollList(ScrollList list) => scrollLists.Remove(list);

    public void Process(InputState? state)
    {
        // Cleared before the null check, so a frame without input reports no keys rather than the
        // previous frame's.
        keysDown.Clear();
        if (Focused is { } focused && (focused.IsDestroyed || !focused.isActiveAndEnabled))
        {
            // Set directly and not through Focus, which would run EndEdit on a disabled field.
            Focused = null;
            focused.isFocused = false;
        }
        // The modal test drops a selection that a newly opened dialog covers; otherwise Enter
        // could still press the widget behind it.
        if (Selected is { } selected && (selected.IsDestroyed || !selected.IsClickable || IsBlockedByModal(selected.gameObject, out _)))
        {
            Select(null);
        }
        if (state is null)
        {
            return;
        }
        keysDown.AddRange(state.KeysPressed);
        // While a widget is hovered the hit test runs even for a resting pointer, because the
        // widget may move, vanish or be covered beneath it.
        var pointer = world.Display.PixelToCanvas(state.PointerPosition);
        // A still, idle pointer needs no hit test: the headless host never moves it.
        if (pointer != PointerCanvas || state.PointerDown != wasDown || state.WheelDelta != 0f || hovered is not null)
        {
            PointerCanvas = pointer;
            ProcessPointer(state);
        }
        if (state.KeysPressed.Count > 0 || state.Typed.Length > 0)
        {
            ProcessKeys(state);
        }
    }

    /// <summary>Clicks a widget directly, as a completed press and release on it would.</summary>
    public void Click(Selectable target)
    {
        // Ends a running edit before the click acts, so the click's handler finds the edit already
        // finished.
        if (target is not InputField && Focused is not null)
        {
            Focus(null);
        }
        try
        {
            target.Click();
        }
        catch (Exception e)
        {
            world.ReportException(e, target, "click");
        }
    }

    /// <summary>Moves the keyboard's focus to a widget (null: nowhere).</summary>
    public void Select(Selectable? target)
    {
        if (ReferenceEquals(Selected, target))
        {
            return;
        }
        if (Selected is { } old)
        {
            old.selected = false;
        }
        Selected = target;
        if (target is not null)
        {
            target.selected = true;
        }
    }

    public void Focus(InputField? field)
    {
        // Without this return, focusing the same field again would end its edit and begin a new
        // one.
        if (ReferenceEquals(Focused, field))
        {
            return;
        }
        var old = Focused;
        // Changed before EndEdit runs, so a handler that reads Focused sees the new value and one
        // that calls Focus(null) while it is null returns at once.
        Focused = field;
        // Focus(null) leaves Selected in place, so Tab can go on from the field just left.
        if (field is not null)
        {
            Select(field);
        }
        if (old is not null && !old.IsDestroyed)
        {
            try
            {
                old.EndEdit();
            }
            catch (Exception e)
            {
                world.ReportException(e, old, "onEndEdit");
            }
        }
        field?.BeginEdit();
    }

    /// <summary>True when an open dialog keeps clicks away from the object.</summary>
    public bool IsBlockedByModal(GameObject target, out ModalDialog? blocker)
    {
        // Also set when the result is false because the target lies inside the dialog; it is null
        // only when no dialog is open.
        blocker = TopModal;
        if (blocker is null)
        {
            return false;
        }
        for (var p = target; p is not null; p = p.parent)
        {
            if (ReferenceEquals(p, blocker.gameObject))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The widget that a click at the canvas point would reach, or null (nothing, or a non-clickable graphic on top).</summary>
    public Selectable? HitTest(Vector2 point)
    {
        Graphic? top = null;
        var modal = TopModal;
        if (modal is not null)
        {
            // Modals must not be skipped here, or OutOfReach would reject the dialog's own root
            // and nothing in it could be hit.
            HitTree(modal.gameObject, point, null, ref top, skipModals: false);
        }
        else
        {
            world.CollectRoots(roots);
            foreach (var root in roots)
            {
                HitTree(root, point, null, ref top, skipModals: true);
            }
        }
        if (top is null)
        {
            return null;
        }
        // Climbs from the graphic to the nearest enabled widget, so a label inside a button yields
        // the button. Only the top graphic is followed: a plain panel covering a button gives
        // null, not the button.
        for (var p = top.gameObject; p is not null; p = p.parent)
        {
            var selectable = p.GetComponent<Selectable>();
            if (selectable is not null && selectable.isActiveAndEnabled)
            {
                return selectable;
            }
        }
        return null;
    }

    /// <summary>
    /// Visits a node before its children and siblings in order. Each match replaces top, so the
    /// last one visited counts as the topmost.
    /// </summary>
    private static void HitTree(GameObject node, Vector2 point, Rect? clip, ref Graphic? top, bool skipModals)
    {
        if (KeyboardNavigation.OutOfReach(node, skipModals))
        {
            return;
        }
        var rt = node.transform;
        foreach (var component in node.componentList)
        {
            if (component is Graphic { raycastTarget: true, isActiveAndEnabled: true } graphic
                && (clip is null || clip.Value.Contains(point))
                && rt.ContainsCanvasPoint(point))
            {
                top = graphic;
            }
        }
        // Applied after the node's own graphics were tested, so a mask clips only what lies below
        // it. Nested masks intersect: 0 to 100 and 50 to 150 leave 50 to 100. The clip is passed
        // by value, so siblings are unaffected.
        if (node.GetComponent<RectMask>() is not null)
        {
            var own = rt.GetWorldRect();
            clip = clip is null ? own : clip.Value.Intersect(own);
        }
        foreach (var child in node.childObjects)
        {
            HitTree(child, point, clip, ref top, skipModals);
        }
    }

    private void ProcessPointer(InputState state)
    {
        var hit = HitTest(PointerCanvas);
        if (!ReferenceEquals(hit, hovered))
        {
            if (hovered is not null)
            {
                hovered.hovered = false;
            }
            hovered = hit;
            if (hit is not null)
            {
                hit.hovered = true;
            }
        }
        if (state.PointerDown && !wasDown)
        {
            pressed = hit;
            Select(hit is InputField ? hit : null);
            if (hit is not null)
            {
                hit.pressed = true;
            }
            // The edit ends on the press, before the release that completes a click.
            if (Focused is not null && !ReferenceEquals(hit, Focused))
            {
                Focus(null);
            }
        }
        else if (!state.PointerDown && wasDown)
        {
            // The pressed mark goes wherever the release happens, but pressing one button and
            // releasing over another clicks neither.
            var released = pressed;
            pressed = null;
            if (released is not null)
            {
                released.pressed = false;
                if (ReferenceEquals(released, hit) && !released.IsDestroyed)
                {
                    Click(released);
                }
            }
        }
        wasDown = state.PointerDown;
        if (state.WheelDelta != 0f)
        {
            // The list added last is asked first, and the break lets only one list take the wheel.
            for (var i = scrollLists.Count - 1; i >= 0; i--)
            {
                var list = scrollLists[i];
                if (!list.IsDestroyed && list.isActiveAndEnabled && list.transform.ContainsCanvasPoint(PointerCanvas)
                    && !IsBlockedByModal(list.gameObject, out _))
                {
                    list.Scroll(state.WheelDelta);
                    break;
                }
            }
        }
    }

    private void ProcessKeys(InputState state)
    {
        foreach (var key in state.KeysPressed)
        {
            // Read again for each key, since a key can move the focus: Tab from a field to a
            // button followed by Enter in the same frame presses the button.
            var field = Focused;
            if (field is not null)
            {
                try
                {
                    EditKey(field, key, state);
                }
                catch (Exception e)
                {
                    world.ReportException(e, field, "text input");
                }
            }
            else
            {
                NavigationKey(key, state.Shift);
            }
        }
        // Text goes in after all keys, to the input focused by then. Control suppresses it, so a
        // shortcut does not also type its letter.
        if (state.Typed.Length > 0 && Focused is { } typing && !state.Control)
        {
            try
            {
                typing.Append(state.Typed.ToString());
            }
            catch (Exception e)
            {
                world.ReportException(e, typing, "text input");
            }
        }
    }

    private void EditKey(InputField field, Key key, InputState state)
    {
        switch (key)
        {
            case Key.Backspace:
                field.Backspace();
                break;
            case Key.Delete:
                field.DeleteForward();
                break;
            case Key.Left:
                // Not clamped here: with the caret at 0 this passes -1, so the range is left to
                // MoveCaret.
                field.MoveCaret(field.caretPosition - 1, state.Shift);
                break;
            case Key.Right:
                field.MoveCaret(field.caretPosition + 1, state.Shift);
                break;
            case Key.Home:
                field.MoveCaret(0, state.Shift);
                break;
            case Key.End:
                field.MoveCaret(field.text.Length, state.Shift);
                break;
            case Key.A when state.Control:
                field.SelectAll();
                break;
            case Key.V when state.Control:
                field.Paste();
                break;
            case Key.C when state.Control:
                field.Copy();
                break;
            case Key.X when state.Control:
                field.Cut();
                break;
            case Key.Tab:
                // The field stays selected when its edit ends, so the walk starts from it: in the
                // order name, email, ok, Tab in email goes to ok and Shift+Tab to name.
                Focus(null);
                NavigationKey(Key.Tab, state.Shift);
                break;
            case Key.Enter:
                Focus(null);
                // The edit has ended by now, so Submit runs after EndEdit. The dialog is submitted
                // only when the field returns false.
                if (!field.Submit())
                {
                    TopModal?.Submit();
                }
                break;
            case Key.Escape:
                // In a dialog it closes the dialog; elsewhere it only ends the edit.
                Focus(null);
                if (TopModal is not null)
                {
                    Escape();
                }
                break;
        }
    }

    private void NavigationKey(Key key, bool shift)
    {
        switch (key)
        {
            case Key.Escape:
                Escape();
                break;
            case Key.Tab:
                MoveSelection(shift ? -1 : 1);
                break;
            case Key.Down:
            case Key.Right:
                MoveSelection(1);
                break;
            case Key.Up:
            case Key.Left:
                MoveSelection(-1);
                break;
            case Key.Enter:
            case Key.Space:
                // A clickable selected widget takes Enter ahead of the dialog's Submit. Space has
                // no such fallback.
                if (Selected is { IsClickable: true } target)
                {
                    Click(target);
                }
                else if (key == Key.Enter)
                {
                    TopModal?.Submit();
                }
                break;
        }
    }

    private void MoveSelection(int direction)
    {
        // Rebuilt for each step, so it matches the widgets reachable now. Step wraps: from the
        // last of three, index 2, forward gives (2 + 1 + 3) % 3 = 0.
        KeyboardNavigation.Collect(world, TopModal, roots, navigation);
        var next = KeyboardNavigation.Step(navigation, Selected, direction);
        // Emptied after use so the reused list does not keep widgets alive.
        navigation.Clear();
        // An input needs Focus, which starts editing as well as selecting it.
        if (next is InputField field)
        {
            Focus(field);
        }
        else
        {
            Select(next);
        }
    }

    // Escape closes the topmost dialog; with none open it is the screen's "back".
    private void Escape()
    {
        if (TopModal is { } modal)
        {
            try
            {
                modal.Cancel();
            }
            catch (Exception e)
            {
                world.ReportException(e, modal, "cancel");
            }
            // One Escape either cancels a dialog or goes back, even when Cancel throws.
            return;
        }
        RaiseBack();
    }

    internal void RaiseBack()
    {
        try
        {
            Back?.Invoke();
        }
        catch (Exception e)
        {
            world.ReportException(e, null, "back");
        }
    }
}
