using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Menu;

/// <summary>The board-theme panel: one toggle per theme in one group; the theme switched on is stored for the next match.</summary>
public sealed class ThemeManager : Behaviour
{
    public Toggle[] ThemeToggle = [];
    public Image[] ThemeImages = [];

    protected override void OnEnable()
    {
        for (var i = 0; i < ThemeToggle.Length; i++)
        {
            var theme = i;
            var toggle = ThemeToggle[i];
            toggle.interactable = true;
            toggle.onValueChanged.RemoveAllListeners();
            toggle.onValueChanged.AddListener(on => ChangeGameMode(on, theme));
        }
        var stored = PlayerPrefs.GetInt(ThemeSelector.CurrentBoardKey, 0);
        if (stored >= 0 && stored < ThemeToggle.Length)
        {
            ThemeToggle[stored].isOn = true;
            // Already on from an earlier opening: the same value is stored again, as a fresh switch would.
            ChangeGameMode(true, stored);
        }
    }

    public void ChangeGameMode(bool isActive, int theme)
    {
        if (isActive)
        {
            PlayerPrefs.SetInt(ThemeSelector.CurrentBoardKey, theme);
            PlayerPrefs.Save();
        }
    }
}
