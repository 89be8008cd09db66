using System.Numerics;
using Dicewyn.Engine;

namespace Dicewyn.Game.Menu;

/// <summary>Places the shop's items row by row from the top-left cell.</summary>
public sealed class ShopGrid
{
    public int columns = 3;
    public Vector2 origin;
    public Vector2 cell = new(340, 240);

    /// <summary>Copies <paramref name="template"/> under <paramref name="parent"/> <paramref name="count"/> times, in grid order, and fills each.</summary>
    public void Fill(GameObject? template, GameObject? parent, int count, Action<GameObject, int> fill)
    {
        ArgumentNullException.ThrowIfNull(fill);
        if (template is null || parent is null)
        {
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var item = EngineObject.Instantiate(template, parent);
            item.SetActive(true);
            item.transform.localScale = Vector2.One;
            Place(item, i);
            fill(item, i);
        }
    }

    public void Place(GameObject item, int i) =>
        item.transform.anchoredPosition = origin + new Vector2(i % columns * cell.X, i / columns * cell.Y);
}
