using Dicewyn.Engine;
using Dicewyn.Game.Core;

namespace Dicewyn.Game.Menu;

/// <summary>The shop's list of phrase packs, one item per pack name.</summary>
public sealed class AddChatBubbles : Behaviour
{
    public GameObject? template, parent;
    public ShopGrid grid = new();

    protected override void Awake() =>
        grid.Fill(template, parent, StaticStrings.chatNames.Count, (item, i) => item.GetComponent<ChatShopController>()?.fillData(i));
}
