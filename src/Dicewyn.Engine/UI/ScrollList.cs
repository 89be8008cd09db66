using System.Numerics;

namespace Dicewyn.Engine.UI;

/// <summary>
/// A vertical list that clips its entries to its rectangle and scrolls with the mouse wheel.
/// Entries are copies of <see cref="template"/> (kept inactive) placed under <see cref="content"/>;
/// every active child of the content is laid out top-down, each keeping its own height.
/// </summary>
public sealed class ScrollList : Behaviour
{
    private float offset;

    /// <summary>The object copied for each entry.</summary>
    public GameObject? template { get; set; }

    /// <summary>The parent of the entries; the list's own object when not set.</summary>
    public GameObject? content { get; set; }

    /// <summary>Space between entries.</summary>
    public float spacing { get; set; } = 8f;

    /// <summary>Space above the first entry.</summary>
    public float padding { get; set; } = 8f;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float wheelStep { get; set; } = 48f;

    /// <summary>How far the list is scrolled down.</summary>
    public float scrollOffset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0f, MaxScroll());
            Layout();
        }
    }

    /// <summary>The total height of the entries.</summary>
    public float contentHeight { get; private set; }

    private GameObject Content => content ?? gameObject;

    /// <summary>Adds a copy of the template at the end of the list and returns it, active.</summary>
    public GameObject AddItem()
    {
        var source = template ?? throw new InvalidOperationException($"Scroll list '{gameObject.path}' has no template.");
        var item = Instantiate(source, Content);
        item.SetActive(true);
        Layout();
        return item;
    }

    /// <summary>The active entries, in order.</summary>
    public List<GameObject> Items()
    {
        var items = new List<GameObject>();
        foreach (var child in Content.childObjects)
        {
            if (child.activeSelf && !child.IsDestroyed && !ReferenceEquals(child, template))
            {
                items.Add(child);
            }
        }
        return items;
    }

    /// <summary>Destroys every entry (not the template).</summary>
    public void Clear()
    {
        foreach (var child in Content.GetChildren())
        {
            if (!ReferenceEquals(child, template))
            {
                DestroyImmediate(child);
            }
        }
        offset = 0f;
        Layout();
    }

    /// <summary>Scrolls by wheel notches (positive scrolls up, towards the first entry).</summary>
    public void Scroll(float notches) => scrollOffset = offset - notches * wheelStep;

    /// <summary>Places the entries now.</summary>
    public void Layout()
    {
        var y = padding;
        foreach (var child in Content.childObjects)
        {
            if (!child.activeSelf || child.IsDestroyed || ReferenceEquals(child, template))
            {
                continue;
            }
            var rt = child.transform;
            var height = rt.sizeDelta.Y;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = new Vector2(1f, 0f);
            rt.pivot = new Vector2(0.5f, 0f);
            rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y - offset);
            y += height + spacing;
        }
        contentHeight = y - spacing + padding;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        if (gameObject.GetComponent<RectMask>() is null)
        {
            gameObject.AddComponent<RectMask>();
        }
        if (template is not null && template.activeSelf)
        {
            template.SetActive(false);
        }
    }

    /// <inheritdoc />
    protected override void OnEnable() => World.InputRouter.AddScrollList(this);

    /// <inheritdoc />
    protected override void OnDisable() => World.InputRouter.RemoveScrollList(this);

    /// <inheritdoc />
    protected override void LateUpdate() => Layout();

    private float MaxScroll()
    {
        Layout();
        return Math.Max(0f, contentHeight - transform.rect.height);
    }
}
