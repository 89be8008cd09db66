using Dicewyn.Engine.UI;

namespace Dicewyn.Engine.Input;

/// <summary>
/// The order in which Tab and the arrow keys walk the widgets: those a click could reach now (inside
/// the topmost open dialog when one is open), in reading order, top row first, left to right.
/// </summary>
internal static class KeyboardNavigation
{
    // Widgets whose centres lie within this many canvas units of each other vertically share a row.
    private const float RowTolerance = 12f;

    public static void Collect(World world, ModalDialog? modal, List<GameObject> roots, List<Selectable> into)
    {
        into.Clear();
        if (modal is not null)
        {
            Walk(modal.gameObject, into, skipModals: false);
        }
        else
        {
            world.CollectRoots(roots);
            foreach (var root in roots)
            {
                Walk(root, into, skipModals: true);
            }
        }
        into.Sort(static (a, b) =>
        {
            var ra = a.transform.GetWorldRect();
            var rb = b.transform.GetWorldRect();
            var ya = ra.y + ra.height / 2f;
            var yb = rb.y + rb.height / 2f;
            if (Math.Abs(ya - yb) > RowTolerance)
            {
                return ya.CompareTo(yb);
            }
            return (ra.x + ra.width / 2f).CompareTo(rb.x + rb.width / 2f);
        });
    }

    /// <summary>The widget after (or before) <paramref name="current"/>, wrapping at the ends.</summary>
    public static Selectable? Step(List<Selectable> order, Selectable? current, int direction)
    {
        if (order.Count == 0)
        {
            return null;
        }
        var at = current is null ? -1 : order.IndexOf(current);
        if (at < 0)
        {
            return direction > 0 ? order[0] : order[^1];
        }
        return order[(at + direction + order.Count) % order.Count];
    }

    /// <summary>
    /// True when neither the pointer nor the keyboard reaches the object and what lies below it:
    /// inactive, a closing window, or (with <paramref name="skipModals"/>) an open dialog, which is
    /// reached on its own.
    /// </summary>
    public static bool OutOfReach(GameObject node, bool skipModals) =>
        !node.activeInHierarchy
        || (skipModals && node.GetComponent<ModalDialog>() is { isActiveAndEnabled: true })
        || node.GetComponent<IgnoreInput>() is { isActiveAndEnabled: true };

    private static void Walk(GameObject node, List<Selectable> into, bool skipModals)
    {
        if (OutOfReach(node, skipModals))
        {
            return;
        }
        if (node.GetComponent<Selectable>() is { IsClickable: true, navigable: true } selectable)
        {
            into.Add(selectable);
        }
        foreach (var child in node.childObjects)
        {
            Walk(child, into, skipModals);
        }
    }
}
