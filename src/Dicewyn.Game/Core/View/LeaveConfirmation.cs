using System.Globalization;
using Dicewyn.Engine;
using Dicewyn.Engine.UI;

namespace Dicewyn.Game.Core.View;

/// <summary>
/// Asks before the player leaves a running match, from the leave arrow or Escape: a stake is lost
/// by leaving. A player who has finished, or whose match is over, leaves without the question.
/// </summary>
public sealed class LeaveConfirmation : Behaviour
{
    public const string Question = "Leave the match?";

    public MatchView? view;
    public GameObject? dialog;
    public Text? message;

    /// <summary>Dialogs of the match screen that Escape closes first.</summary>
    public GameObject?[] closeFirst = [];

    public bool Asking => dialog is { activeSelf: true };

    public static string QuestionFor(bool offline, int stake) =>
        offline || stake <= 0
            ? Question
            : Question + " You will lose " + stake.ToString(CultureInfo.InvariantCulture) + " coins";

    protected override void Start() => view ??= MatchView.Find();

    protected override void OnEnable() => Engine.Input.Input.back += OnBack;

    protected override void OnDisable() => Engine.Input.Input.back -= OnBack;

    /// <summary>The leave arrow.</summary>
    public void Ask()
    {
        var gui = view?.gui;
        if (gui is null)
        {
            return;
        }
        if (gui.iFinished || gui.FinishWindowActive)
        {
            gui.LeaveGame(false);
            return;
        }
        var manager = GameManager.Instance;
        if (message is not null)
        {
            message.text = QuestionFor(manager.offlineMode, manager.payoutCoins);
        }
        dialog?.SetActive(true);
    }

    public void Confirm()
    {
        dialog?.SetActive(false);
        view?.gui?.LeaveGame(false);
    }

    public void Stay() => dialog?.SetActive(false);

    private void OnBack()
    {
        if (Asking)
        {
            Stay();
            return;
        }
        foreach (var other in closeFirst)
        {
            if (other is { activeSelf: true })
            {
                other.SetActive(false);
                return;
            }
        }
        if (view?.gui is { FinishWindowActive: true })
        {
            return;
        }
        Ask();
    }
}
