using System.Numerics;
using Dicewyn.Engine;

namespace Dicewyn.Game.Menu;

/// <summary>Places the shop's items row by row from the top-left cell.</summary>
public sealed class ShopGrid
{
    public int columns = 3;
    public Vector2 origin;
    public Vector2 cell = new(340, 240);

    public void Place(GameObject item, int i) =>
        item.transform.anchoredPosition = origin + new Vector2(i % columns * cell.X, i / columns * cell.Y);
}
