/*
 * Fills the emoji-pack list in Awake with copies of the template, using one index for both grid
 * place and item data.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>The shop's list of emoji packs: every pack but the free first one.</summary>
public sealed class AddEmojiBubbles : Behaviour
{
    public GameObject? template, parent;
    public ShopGrid grid = new();

    protected override void Awake()
    {
        if (template is null || parent is null)
        {
            return;
        }
        var packs = GameObject.Find(StaticGameVariablesController.ObjectName)?.GetComponent<StaticGameVariablesController>()?.packsCount ?? 6;
        // One item fewer than there are packs: the fallback of 6 gives indices 0 to 4, or fewer
        // when emojisPrices is shorter.
        for (var i = 0; i < packs - 1 && i < StaticStrings.emojisPrices.Count; i++)
        {
            var item = Instantiate(template, parent);
            item.SetActive(true);
            item.transform.localScale = System.Numerics.Vector2.One;
            grid.Place(item, i);
            item.GetComponent<EmojiShopController>()?.fillData(i);
        }
    }
}
