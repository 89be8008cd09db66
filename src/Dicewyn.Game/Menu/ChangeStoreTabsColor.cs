using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>The shop's tab bar: the chosen tab keeps its colour, the others take <see cref="otherColor"/>; each tab shows its page.</summary>
public sealed class ChangeStoreTabsColor : Behaviour
{
    public const int FirstTab = 2;

    public GameObject[] tabs = [];
    public GameObject?[] pages = [];
    public Color normalColor = Color.white;
    public Color otherColor = new(0f, 1f, 1f, 1f);

    protected override void Start()
    {
        if (FirstTab < tabs.Length && tabs[FirstTab].GetComponent<Image>() is { } image)
        {
            normalColor = image.color;
        }
        SetSelectectedTab(FirstTab);
    }

    public void SetSelectectedTab(int index)
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            if (tabs[i].GetComponent<Image>() is { } image)
            {
                image.color = i == index ? normalColor : otherColor;
            }
            if (i < pages.Length)
            {
                pages[i]?.SetActive(i == index);
            }
        }
    }
}
