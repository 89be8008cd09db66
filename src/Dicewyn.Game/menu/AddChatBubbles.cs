/*
 * Fills the phrase-pack list in Awake: each entry of StaticStrings.chatNames gets a copy of the
 * template, and the entry's index decides both its grid place and its data. Without a template or
 * parent, nothing is built.
 */
using Dicewyn.Engine;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>The shop's list of phrase packs, one item per pack name.</summary>
public sealed class AddChatBubbles : Behaviour
{
    public GameObject? template, parent;
    public ShopGrid grid = new();

    protected override void Awake()
    {
        if (template is null || parent is null)
        {
            return;
        }
        for (var i = 0; i < StaticStrings.chatNames.Count; i++)
        {
            var item = Instantiate(template, parent);
            item.SetActive(true);
            item.transform.localScale = System.Numerics.Vector2.One;
            grid.Place(item, i);
            item.GetComponent<ChatShopController>()?.fillData(i);
        }
    }
}
