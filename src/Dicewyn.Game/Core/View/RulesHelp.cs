/*
 * Fills the rules panel once, in Start, from the mode GameManager holds at that moment, and lets a
 * PlayerPrefs flag kept per mode decide whether the panel opens. Toggle and Close afterwards
 * change only its visibility, leaving text and flag alone.
 */
using Dicewyn.Engine;
using Dicewyn.Engine.Prefs;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// The "?" button: what the match's rule set asks of the player. The panel opens by itself on a
/// player's first match of each rule set; afterwards only the button opens it.
/// </summary>
public sealed class RulesHelp : Behaviour
{
    public const string SeenKeyPrefix = "RulesSeen";

    public GameObject? panel;
    public Text? title;
    public Text? body;

    /// <summary>
    /// Quick gives "RulesSeenQuick": the mode's name is part of the stored key, so renaming a mode
    /// makes its panel open by itself once more.
    /// </summary>
    public static string SeenKey(MyGameMode mode) => SeenKeyPrefix + mode;

    /// <summary>
    /// A mode without its own arm gets the last text, so a new rule set needs an arm here unless
    /// those rules fit it.
    /// </summary>
    public static string Explain(MyGameMode mode) => mode switch
    {
        MyGameMode.Master =>
            "A six brings a pawn out; a six, a capture or a pawn home rolls again.\n"
            + "Capture first: your home stretch stays locked (padlock) until you take an opponent's pawn.\n"
            + "Two of your pawns on one cell form a joint: nobody passes it, and it moves together on even rolls.",
        MyGameMode.Quick =>
            "A six brings a pawn out; a six, a capture or a pawn home rolls again.\n"
            + "Capture first: your home stretch stays locked (padlock) until you take an opponent's pawn.\n"
            + "One pawn home wins the match.",
        _ =>
            "A six brings a pawn out; a six, a capture or a pawn home rolls again.\n"
            + "Land on an opponent's pawn to send it back; stars and start cells are safe.\n"
            + "Bring all four pawns home to win. A third six in a row loses the turn.",
    };

    protected override void Start()
    {
        var mode = GameManager.Instance.mode;
        if (title is not null)
        {
            title.text = mode + " rules";
        }
        if (body is not null)
        {
            body.text = Explain(mode);
        }
        var key = SeenKey(mode);
        // A key not yet written reads as the default 0 and counts as a first match.
        var firstTime = PlayerPrefs.GetInt(key, 0) == 0;
        panel?.SetActive(firstTime);
        if (firstTime)
        {
            PlayerPrefs.SetInt(key, 1);
            PlayerPrefs.Save();
        }
    }

    public void Toggle() => panel?.SetActive(!panel.activeSelf);

    public void Close() => panel?.SetActive(false);
}
