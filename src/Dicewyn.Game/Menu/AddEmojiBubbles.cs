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
        var packs = GameObject.Find(StaticGameVariablesController.ObjectName)?.GetComponent<StaticGameVariablesController>()?.packsCount ?? 6;
        grid.Fill(template, parent, Math.Min(packs - 1, StaticStrings.emojisPrices.Count), (item, i) => item.GetComponent<EmojiShopController>()?.fillData(i));
    }
}
